using System.Collections;
using Starwake.Engine.Routines;

namespace Starwake.Game.Patterns;

/// <summary>
/// A routine step kept in a per-world pool: it goes back when it ends, or when its routine is stopped (the enemy
/// carrying it went off, its controller was stopped). A stop that comes while the step itself runs (its own firing
/// switched something off) takes effect once that step has returned, so the step finishes as it always did.
/// </summary>
internal abstract class PooledStep : IEnumerator, IStoppableStep
{
    private bool _stepping, _stopped;

    public abstract object? Current { get; }

    public bool MoveNext()
    {
        _stepping = true;
        try
        {
            return Step();
        }
        finally
        {
            _stepping = false;
            if (_stopped)
            {
                _stopped = false;
                Release();
            }
        }
    }

    void IStoppableStep.OnRoutineStopped()
    {
        if (_stepping) _stopped = true;
        else Release();
    }

    /// <summary>Taken from the pool: no stop pending.</summary>
    protected void Rented() => _stopped = false;

    /// <summary>One step of the routine: false when it has ended (and gone back to the pool).</summary>
    protected abstract bool Step();

    /// <summary>Back to the pool, once: does nothing when it is there already.</summary>
    protected abstract void Release();

    public void Reset() => throw new NotSupportedException();
}
