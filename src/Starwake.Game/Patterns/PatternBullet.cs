using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>
/// A bullet fired by a pattern. <see cref="Shot"/> starts its flight, which the subsystem steps every frame until the
/// bullet is released; deactivation ends the flight and puts the entity back to its local origin and no rotation.
/// </summary>
public sealed class PatternBullet : Component
{
    /// <summary>The flight is running.</summary>
    public bool _Shooting;

    internal int FlightSlot = -1;

    /// <summary>Times this bullet was deactivated; a pending automatic release belongs to one flight only.</summary>
    internal int DeactivationCount;

    /// <summary>Where <see cref="PatternWorld.Deactivations"/> mirrors <see cref="DeactivationCount"/>; -1 until a release needs it.</summary>
    internal int CounterSlot = -1;

    /// <summary>
    /// Enabled and switched on (OnEnable ran, OnDisable not since). While so, the bullet's entity can be neither
    /// destroyed nor switched off without <see cref="OnDisable"/> counting a deactivation first.
    /// </summary>
    internal bool Live;

    /// <summary>Current speed of the flight, units per second (0 when not flying).</summary>
    public float Speed => Flight(out var f) ? f.Speed : 0f;

    /// <summary>Seconds of the subsystem clock since the flight began (0 when not flying).</summary>
    public float FlightTime => Flight(out var f) ? f.TimeCounter : 0f;

    /// <summary>
    /// Starts a flight with these values; nothing when a flight runs already or the entity is inactive. The step of
    /// the current frame runs inside this call.
    /// </summary>
    public void Shot(float speed, float angle, float accelSpeed, float accelTurn,
        bool homing, Entity? homingTarget, float homingAngleSpeed,
        bool wave, float waveSpeed, float waveRangeSize,
        bool pauseAndResume, float pauseTime, float resumeTime, AXIS axis)
    {
        if (_Shooting || !IsActiveAndEnabled) return;
        _Shooting = true;

        var e = Entity;
        bool xy = axis == AXIS.X_AND_Y;
        BulletFlight.SetAngle(e, xy, BulletFlight.IsFlat(e), angle);

        var pw = PatternWorld.Of(World);
        if (pw.EnemyBulletSpeedScale != 1f && e.Tag == PatternWorld.EnemyBulletTag)
        {
            speed *= pw.EnemyBulletSpeedScale;
            accelSpeed *= pw.EnemyBulletSpeedScale;
        }
        pw.ShotObserver?.Invoke(this, speed, angle);
        if (FlightSlot >= 0) pw.Flight.Remove(this); // a flight whose flag was cleared from outside
        pw.Flight.Add(new FlightState
        {
            Bullet = this,
            Entity = e,
            HomingTarget = homingTarget,
            Axis = axis,
            Homing = homing,
            Wave = wave,
            PauseWindow = pauseAndResume && pauseTime >= 0f && pauseTime < resumeTime,
            Angle = angle,
            Speed = speed,
            AccelSpeed = accelSpeed,
            AccelTurn = accelTurn,
            HomingAngleSpeed = homingAngleSpeed,
            WaveSpeed = waveSpeed,
            WaveRangeSize = waveRangeSize,
            PauseTime = pauseTime,
            ResumeTime = resumeTime,
            ShotFrame = World.Time.FrameCount,
        }, pw.ClockDelta());
    }

    public override void OnEnable() => Live = true;

    public override void OnDisable()
    {
        Live = false;
        if (World.TryGetService<PatternWorld>() is { } pw)
        {
            pw.Flight.Remove(this);
            if (CounterSlot >= 0) pw.Deactivations[CounterSlot]++;
        }
        FlightSlot = -1;
        DeactivationCount++;
        Entity.LocalPosition = Vec3.Zero;
        Entity.LocalEulerAngles = Vec3.Zero;
        _Shooting = false;
    }

    private bool Flight(out FlightState f)
    {
        if (FlightSlot >= 0 && IsAttached && World.TryGetService<PatternWorld>() is { } pw) return pw.Flight.TryGet(this, out f);
        f = default;
        return false;
    }
}
