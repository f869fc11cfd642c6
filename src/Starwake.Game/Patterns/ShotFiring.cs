using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>
/// One firing of a pattern kind as a routine: the kind's checks, then bullet after bullet, each optionally preceded by
/// a wait, then <see cref="BaseShot.FinishedShot"/>. The kind says what each step does (see
/// <see cref="BaseShot.BeginFiring"/>); this object only keeps the place. Pooled per world like the wait steps: it goes
/// back in the step that ends it, or when its routine is stopped (see <see cref="PooledStep"/>), so a firing allocates
/// nothing once warm.
/// </summary>
internal sealed class ShotFiring : PooledStep
{
    private enum Stage { Begin, Next, Fire, Done }

    private ShotFirings? _owner;
    private BaseShot? _shot;
    private Stage _step;
    private object? _current;

    /// <summary>Bullets fired so far (the kinds' loop index).</summary>
    public int Index;

    /// <summary>The kind's own counters: place in the line, arm of a spiral, turn of the quarters.</summary>
    public int Way, Arm, Turn;

    /// <summary>Read when the firing began: bullets per line (the spray: bullets in all) and the pause between lines.</summary>
    public int WayNum;
    public float LineDelay;

    /// <summary>The kind's running values: speed and angle shift per line, start angle.</summary>
    public float Speed, Shift, Start;

    /// <summary>A new line begins with the next bullet (set by the delay step, used by the fire step).</summary>
    public bool NewLine;

    /// <summary>Numbers still to draw (the random spray), kept with the firing object for reuse.</summary>
    public readonly List<int> Numbers = new();

    /// <summary>The rows of a picture being painted.</summary>
    public IReadOnlyList<int[]>? Rows;

    internal static ShotFiring Rent(BaseShot shot)
    {
        var owner = ShotFirings.Of(shot.World);
        var f = owner.Firings.Count > 0 ? owner.Firings.Pop() : new ShotFiring();
        f.Rented();
        f._owner = owner;
        f._shot = shot;
        f._step = Stage.Begin;
        f._current = null;
        f.Index = f.Way = f.Arm = f.Turn = f.WayNum = 0;
        f.LineDelay = f.Speed = f.Shift = f.Start = 0f;
        f.NewLine = false;
        f.Numbers.Clear();
        f.Rows = null;
        return f;
    }

    public override object? Current => _current;

    protected override bool Step()
    {
        var shot = _shot;
        if (shot == null) return false;
        _current = null;
        switch (_step)
        {
            case Stage.Begin:
                if (!shot.BeginFiringStep(this)) return End();
                goto case Stage.Next;
            case Stage.Next:
                if (!shot.HasNextBulletStep(this))
                {
                    shot.FinishedShot();
                    return End();
                }
                _step = Stage.Fire;
                if (shot.DelayBeforeBulletStep(this, out float seconds))
                {
                    _current = ShotWait.ForSeconds(shot.World, seconds);
                    return true;
                }
                goto case Stage.Fire;
            case Stage.Fire:
                if (!shot.FireBulletStep(this))
                {
                    shot.FinishedShot();
                    return End();
                }
                _step = Stage.Next;
                goto case Stage.Next;
            default:
                return false;
        }
    }

    /// <summary>A firing whose routine never started (inactive entity) goes straight back to the pool.</summary>
    internal void Abandon() => End();

    private bool End()
    {
        Release();
        return false;
    }

    protected override void Release()
    {
        var owner = _owner;
        if (owner == null) return;
        _step = Stage.Done;
        _shot = null;
        _owner = null;
        _current = null;
        Rows = null;
        owner.Firings.Push(this);
    }
}
