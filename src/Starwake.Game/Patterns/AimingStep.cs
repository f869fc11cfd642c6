namespace Starwake.Game.Patterns;

/// <summary>
/// The routine that keeps a lock-on kind aimed while it fires: once per frame, while the kind keeps aiming and is
/// still firing, it aims again. Pooled per world like <see cref="ShotFiring"/>.
/// </summary>
internal sealed class AimingStep : PooledStep
{
    private ShotFirings? _owner;
    private BaseShot? _shot;
    private IAimedShot? _aimed;

    public static AimingStep Rent<T>(T shot) where T : BaseShot, IAimedShot
    {
        var owner = ShotFirings.Of(shot.World);
        var step = owner.Aimings.Count > 0 ? owner.Aimings.Pop() : new AimingStep();
        step.Rented();
        step._owner = owner;
        step._shot = shot;
        step._aimed = shot;
        return step;
    }

    public override object? Current => null;

    protected override bool Step()
    {
        if (_shot is not { } shot || _aimed is not { } aimed) return false;
        if (aimed.KeepAiming && shot._Shooting)
        {
            aimed.Aim();
            return true;
        }
        Abandon();
        return false;
    }

    /// <summary>Back to the pool (its routine ended, or never started).</summary>
    internal void Abandon() => Release();

    protected override void Release()
    {
        var owner = _owner;
        if (owner == null) return;
        _shot = null;
        _aimed = null;
        _owner = null;
        owner.Aimings.Push(this);
    }
}
