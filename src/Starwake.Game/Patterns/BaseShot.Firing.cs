namespace Starwake.Game.Patterns;

// A kind's firing, step by step (run by a pooled ShotFiring): begin (checks), then for each bullet an optional wait
// and the shot itself, then FinishedShot. Each step reads the kind's settings when it runs, as a loop would.
public abstract partial class BaseShot
{
    /// <summary>
    /// Starts this kind's firing routine on the pattern's entity (nothing when it is inactive). The routine's first
    /// step runs at once: a kind whose checks fail, or that is firing already, ends there.
    /// </summary>
    private protected void StartFiring()
    {
        var firing = ShotFiring.Rent(this);
        if (!RunRoutine(firing)) firing.Abandon();
    }

    /// <summary>Starts the routine that keeps a lock-on kind aimed while it fires.</summary>
    private protected void StartAiming<T>(T shot) where T : BaseShot, IAimedShot
    {
        var aiming = AimingStep.Rent(shot);
        if (!RunRoutine(aiming)) aiming.Abandon();
    }

    /// <summary>
    /// The firing's first step: the kind's checks (a warning and false end it before any bullet), then
    /// <see cref="_Shooting"/> (false when set already), then the firing's own starting values.
    /// </summary>
    private protected virtual bool BeginFiring(ShotFiring f) => false;

    /// <summary>Another bullet is due: by default while fewer than <see cref="_BulletNum"/> were fired.</summary>
    private protected virtual bool HasNextBullet(ShotFiring f) => f.Index < _BulletNum;

    /// <summary>True with the seconds to wait before the next bullet; false to fire it in the same step.</summary>
    private protected virtual bool DelayBeforeBullet(ShotFiring f, out float seconds)
    {
        seconds = 0f;
        return false;
    }

    /// <summary>Fires the next bullet and moves on; false ends the firing (no bullet could be had).</summary>
    private protected virtual bool FireBullet(ShotFiring f) => false;

    internal bool BeginFiringStep(ShotFiring f) => BeginFiring(f);
    internal bool HasNextBulletStep(ShotFiring f) => HasNextBullet(f);
    internal bool DelayBeforeBulletStep(ShotFiring f, out float seconds) => DelayBeforeBullet(f, out seconds);
    internal bool FireBulletStep(ShotFiring f) => FireBullet(f);

    /// <summary>
    /// The fan kinds' checks: <see cref="_BulletNum"/> bullets in lines of <paramref name="wayNum"/> (read now, as is
    /// <paramref name="lineDelay"/>), one line per step, <paramref name="lineDelay"/> seconds between lines.
    /// </summary>
    private protected bool BeginLines(ShotFiring f, int wayNum, float lineDelay)
    {
        if (_BulletNum <= 0 || _BulletSpeed <= 0f || wayNum <= 0)
        {
            Warn(ShotWarnings.B);
            return false;
        }
        if (_Shooting) return false;
        _Shooting = true;
        f.WayNum = wayNum;
        f.LineDelay = lineDelay;
        return true;
    }

    /// <summary>The fan kinds' wait: a full line starts the next one, after the line delay when there is one.</summary>
    private protected static bool LineDelay(ShotFiring f, out float seconds)
    {
        seconds = f.LineDelay;
        if (f.Way < f.WayNum) return false;
        f.Way = 0;
        return f.LineDelay > 0f;
    }

    /// <summary>The one-by-one kinds' checks: a positive count and speed, not firing already.</summary>
    private protected bool BeginOneByOne(string warning)
    {
        if (_BulletNum <= 0 || _BulletSpeed <= 0f)
        {
            Warn(warning);
            return false;
        }
        if (_Shooting) return false;
        _Shooting = true;
        return true;
    }

    /// <summary>The one-by-one kinds' wait: <paramref name="delay"/> before every bullet after the first, when positive.</summary>
    private protected static bool BetweenDelay(ShotFiring f, float delay, out float seconds)
    {
        seconds = delay;
        return f.Index > 0 && delay > 0f;
    }
}
