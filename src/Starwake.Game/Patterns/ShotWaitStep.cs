using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Routines;

namespace Starwake.Game.Patterns;

/// <summary>
/// The routine step behind <see cref="ShotWait.ForSeconds"/>, pooled per world so a firing's waits allocate nothing
/// once warm. It goes back to the pool in the step that ends it (the routine scheduler pops a finished step and never
/// resumes it, so no one holds it afterwards), or when its routine is stopped mid-wait.
/// </summary>
internal sealed class ShotWaitStep : IEnumerator, IStoppableStep
{
    private ShotFirings? _owner;
    private World? _world;
    private float _seconds, _elapsed;
    private bool _started;

    public static ShotWaitStep Rent(World world, float seconds)
    {
        var owner = ShotFirings.Of(world);
        var step = owner.WaitSteps.Count > 0 ? owner.WaitSteps.Pop() : new ShotWaitStep();
        step._owner = owner;
        step._world = world;
        step._seconds = seconds;
        step._elapsed = 0f;
        step._started = false;
        return step;
    }

    public object? Current => null;

    /// <summary>Once per frame after the first: adds the clock's delta; waits while the total is below the seconds asked for.</summary>
    public bool MoveNext()
    {
        var owner = _owner;
        if (owner == null) return false;
        if (_started) _elapsed += ShotClock.Of(_world!).DeltaTime;
        _started = true;
        if (_elapsed < _seconds) return true;
        _owner = null;
        owner.WaitSteps.Push(this);
        return false;
    }

    // Its routine stopped mid-wait (the enemy went off): back to the pool all the same.
    void IStoppableStep.OnRoutineStopped()
    {
        var owner = _owner;
        if (owner == null) return;
        _owner = null;
        owner.WaitSteps.Push(this);
    }

    public void Reset() => throw new NotSupportedException();
}
