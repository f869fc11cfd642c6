/*
 * Turns eased progress into positions, angles or values handed to a setter. Tweener.Advance calls
 * Begin once, after any delay, to capture the start, then Apply, which interpolates from that
 * start unclamped so an overshooting ease can pass the goal. Move and rotation tweens keep their
 * goal in fields that Set refills, because TweenRunner hands ended ones out again after Reinit.
 */
namespace Starwake.Engine.Tweens;

/// <summary>Which coordinates a move tween drives.</summary>
public enum MoveAxis { All, Y, LocalX, LocalY, Local }

/// <summary>Shortest way (Fast) or literally from the current to the given angle, full turns included (FastBeyond360).</summary>
public enum RotateMode { Fast, FastBeyond360 }

internal sealed class MoveTweener : Tweener
{
    private Vec3 to;
    private MoveAxis axis;
    private Entity e => Target!;
    private Vec3 _from;

    public MoveTweener(Entity entity, Vec3 to, MoveAxis axis, float duration) : base(entity, duration) => Set(to, axis);

    internal MoveTweener Set(Vec3 to, MoveAxis axis)
    {
        this.to = to;
        this.axis = axis;
        _from = default;
        return this;
    }

    protected override void Begin() => _from = axis is MoveAxis.All or MoveAxis.Y ? e.Position : e.LocalPosition;

    /// <summary>
    /// Each write is computed from _from rather than from the previous one, so a new loop needs no
    /// Restart here.
    /// </summary>
    protected override void Apply(float p)
    {
        switch (axis)
        {
            case MoveAxis.All: e.Position = Vec3.LerpUnclamped(_from, to, p); break;
            case MoveAxis.Local: e.LocalPosition = Vec3.LerpUnclamped(_from, to, p); break;
            // The position is read back on each step so that only Y changes, leaving X and Z to
            // whatever else moves the entity.
            case MoveAxis.Y: { var c = e.Position; c.Y = Mathf.LerpUnclamped(_from.Y, to.Y, p); e.Position = c; break; }
            case MoveAxis.LocalX: { var c = e.LocalPosition; c.X = Mathf.LerpUnclamped(_from.X, to.X, p); e.LocalPosition = c; break; }
            case MoveAxis.LocalY: { var c = e.LocalPosition; c.Y = Mathf.LerpUnclamped(_from.Y, to.Y, p); e.LocalPosition = c; break; }
        }
    }
}

internal sealed class RotateTweener : Tweener
{
    private Vec3 to;
    private RotateMode mode;
    private bool local;
    private Entity e => Target!;
    private Vec3 _from, _to;

    public RotateTweener(Entity entity, Vec3 to, RotateMode mode, bool local, float duration) : base(entity, duration)
        => Set(to, mode, local);

    internal RotateTweener Set(Vec3 to, RotateMode mode, bool local)
    {
        this.to = to;
        this.mode = mode;
        this.local = local;
        _from = _to = default;
        return this;
    }

    protected override void Begin()
    {
        _from = local ? e.RawLocalEulerAngles : e.EulerAngles;
        if (mode == RotateMode.Fast)
        {
            var f = local ? e.LocalEulerAngles : e.EulerAngles;
            _from = f;
            // The goal is the start plus the signed shortest turn: from 350 to 10 the delta is 20,
            // so _to is 370 and the lerp crosses 360 instead of running back through 340.
            _to = new Vec3(f.X + Mathf.DeltaAngle(f.X, to.X), f.Y + Mathf.DeltaAngle(f.Y, to.Y), f.Z + Mathf.DeltaAngle(f.Z, to.Z));
        }
        else _to = to;
    }

    /// <summary>
    /// Begin does not run again, so _from and _to hold for every loop.
    /// </summary>
    protected override void Restart() => Set(_from);

    protected override void Apply(float p) => Set(Vec3.LerpUnclamped(_from, _to, p));

    private void Set(Vec3 v)
    {
        if (local) e.LocalEulerAngles = v; else e.EulerAngles = v;
    }
}

/// <summary>
/// The target only ties the tween to an entity for Kill and the destroyed check; the value moves
/// through get and set.
/// </summary>
internal sealed class FloatTweener(Entity? target, Func<float> get, Action<float> set, float to, float duration) : Tweener(target, duration)
{
    private float _from;
    protected override void Begin() => _from = get();
    protected override void Restart() => set(_from);
    protected override void Apply(float p) => set(Mathf.LerpUnclamped(_from, to, p));
}

internal sealed class VectorTweener(Entity? target, Func<Vec3> get, Action<Vec3> set, Vec3 to, float duration) : Tweener(target, duration)
{
    private Vec3 _from;
    protected override void Begin() => _from = get();
    protected override void Restart() => set(_from);
    protected override void Apply(float p) => set(Vec3.LerpUnclamped(_from, to, p));
}
