/*
 * Checks the flight of single PatternBullets: speed, turning, pausing, homing, waving, the second
 * movement plane, aim steering and the clock behind them. Fly takes a bullet from the rig's pool
 * and starts it with Shot; the tests then step the rig and read position, angle, Speed and
 * FlightTime. Shot already makes the first move, so expectations are either measured from values
 * read after Fly or count one frame more than the steps taken. A frame lasts 1/60 s, so 60 steps
 * make one second.
 */
using Starwake.Engine;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Patterns;

public sealed class PatternBulletTests
{
    /// <summary>
    /// Every feature is off by default, so a test names only what it examines. The bullet leaves
    /// the pool at the origin without rotation; whatever angle it has on return was set by Shot.
    /// </summary>
    private static PatternBullet Fly(PatternRig rig, float speed, float angle, float accelSpeed = 0f, float accelTurn = 0f,
        bool homing = false, Entity? target = null, float homingSpeed = 0f,
        bool wave = false, float waveSpeed = 0f, float waveRange = 0f,
        bool pause = false, float pauseTime = 0f, float resumeTime = 0f, AXIS axis = AXIS.X_AND_Y)
    {
        var e = rig.Pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero)!;
        var b = e.GetComponent<PatternBullet>()!;
        b.Shot(speed, angle, accelSpeed, accelTurn, homing, target, homingSpeed, wave, waveSpeed, waveRange, pause, pauseTime, resumeTime, axis);
        return b;
    }

    /// <summary>
    /// Angle 0 points up along +Y and grows counter-clockwise, so 90 leads to -X and -90 to +X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(180f, 0f, -5f)]
    [InlineData(90f, -5f, 0f)]
    [InlineData(-90f, 5f, 0f)]
    public void A_bullet_covers_its_speed_per_second_along_its_angle(float angle, float dx, float dy)
    {
        var rig = new PatternRig();
        var b = Fly(rig, 5f, angle);
        // Read after Fly, which leaves the move made by Shot out of the measured second.
        Vec3 p0 = b.Entity.Position;
        rig.Step(60);
        Vec3 d = b.Entity.Position - p0;
        Assert.Equal(dx, d.X, 3);
        Assert.Equal(dy, d.Y, 3);
        PatternRig.AngleEqual(angle, b.Entity.EulerAngles.Z);
    }

    [Fact]
    public void Acceleration_raises_the_speed_every_second()
    {
        var rig = new PatternRig();
        var b = Fly(rig, 1f, 0f, accelSpeed: 2f);
        // Taken from the bullet instead of the argument, because the first move may already have
        // raised it.
        float s0 = b.Speed;
        float y0 = b.Entity.Position.Y;
        rig.Step(60);
        // Speed grows in frame-sized steps, so the distance below is held to one decimal only,
        // while the speed is held to three.
        Assert.Equal(s0 + 2f, b.Speed, 3);
        // Travelled the mean speed over the second.
        Assert.Equal(s0 + 1f, b.Entity.Position.Y - y0, 1);
    }

    [Fact]
    public void Turning_acceleration_turns_a_quarter_circle_per_second()
    {
        var rig = new PatternRig();
        var b = Fly(rig, 1f, 0f, accelTurn: 90f);
        float a0 = b.Entity.EulerAngles.Z;
        rig.Step(60);
        PatternRig.AngleEqual(a0 + 90f, b.Entity.EulerAngles.Z, 1e-2f);
    }

    [Fact]
    public void In_its_pause_window_a_bullet_stands_still_for_exactly_that_second_then_goes_on_unchanged()
    {
        var rig = new PatternRig();
        var b = Fly(rig, 3f, 0f, pause: true, pauseTime: 1f, resumeTime: 2f);
        var still = new List<float>();
        var moves = new List<float>();
        float last = b.Entity.Position.Y;
        for (int i = 0; i < 240; i++)
        {
            rig.Step();
            float y = b.Entity.Position.Y;
            // An unchanged position marks a paused frame. The 240 steps span four seconds and so
            // cover the flight before, during and after the window from 1 s to 2 s.
            if (y == last) still.Add(b.FlightTime);
            else moves.Add(y - last);
            last = y;
        }
        Assert.InRange(still.Count, 59, 61);
        Assert.All(still, t => Assert.InRange(t, 1f - 1e-4f, 2f + 1e-4f));
        // Each moving frame covers the normal 3 × Dt, so the bullet makes no catch-up jump on
        // resuming.
        Assert.All(moves, m => Assert.Equal(3f * PatternRig.Dt, m, 4));
        Assert.Equal(3f, b.Speed);
    }

    [Fact]
    public void A_bullet_released_while_paused_starts_its_next_flight_afresh()
    {
        var rig = new PatternRig();
        var b = Fly(rig, 3f, 0f, pause: true, pauseTime: 0.1f, resumeTime: 5f);
        rig.StepSeconds(0.5f);
        Assert.True(b.FlightTime > 0.1f);
        // The pause would last until 5 s, so the release at 0.5 s falls inside it.
        ShotPatternKit.ReleaseBullet(b.Entity);
        Assert.False(b._Shooting);
        Assert.Equal(Vec3.Zero, b.Entity.LocalPosition);
        Assert.Equal(Vec3.Zero, b.Entity.LocalEulerAngles);

        var again = Fly(rig, 3f, 0f);
        Assert.Same(b, again);
        // A flight time left at 0.5 s, or the old pause window, would spoil the second flight; it
        // must cover its ten frames at full speed.
        Assert.Equal(0f, again.FlightTime);
        float y = again.Entity.Position.Y;
        rig.Step(10);
        Assert.Equal(y + 30f * PatternRig.Dt, again.Entity.Position.Y, 4);
    }

    [Fact]
    public void A_homing_bullet_turns_at_most_its_angle_speed_and_meets_the_target_direction_in_the_second_frame()
    {
        var rig = new PatternRig();
        float rad = 10f * Mathf.Deg2Rad;
        // The target lies 10° counter-clockwise from straight up. Speed 0 keeps the bullet in
        // place, so that direction does not change.
        var target = rig.Target("Enemy", new Vec3(-MathF.Sin(rad), MathF.Cos(rad), 0f) * 1000f);
        var b = Fly(rig, 0f, 0f, homing: true, target: target, homingSpeed: 360f);
        // 360° per second is 6° per frame, and Shot makes the first turn. The next frame closes
        // the remaining 4° instead of going on to 12°, and the third stays at 10°.
        PatternRig.AngleEqual(6f, b.Entity.EulerAngles.Z, 1e-3f);
        rig.Step();
        PatternRig.AngleEqual(10f, b.Entity.EulerAngles.Z, 1e-3f);
        rig.Step();
        PatternRig.AngleEqual(10f, b.Entity.EulerAngles.Z, 1e-3f);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 360f)]
    public void A_homing_bullet_without_a_target_or_turn_rate_flies_straight(bool withTarget, float homingSpeed)
    {
        var rig = new PatternRig();
        var target = withTarget ? rig.Target("Enemy", new Vec3(5f, 0f, 0f)) : null;
        // The turning acceleration of 90 must have no effect: a homing bullet keeps its 30° even
        // when it has nothing to home on.
        var b = Fly(rig, 2f, 30f, accelTurn: 90f, homing: true, target: target, homingSpeed: homingSpeed);
        rig.Step(30);
        PatternRig.AngleEqual(30f, b.Entity.EulerAngles.Z);
    }

    [Fact]
    public void A_homing_bullet_takes_the_shorter_way_round()
    {
        var rig = new PatternRig();
        var target = rig.Target("Enemy", new Vec3(1000f, 0f, 0f)); // direction 270
        // The target is 100° away clockwise and 260° the other way. At 1° per frame the bullet
        // turns 61°, one of them in Shot, and does not arrive within the test.
        var b = Fly(rig, 0f, 10f, homing: true, target: target, homingSpeed: 60f);
        rig.Step(60);
        // From 10° the short way to 270° is clockwise: 60° in the second after the first frame.
        PatternRig.AngleEqual(10f - 61f, b.Entity.EulerAngles.Z, 1e-2f);
    }

    [Fact]
    public void A_wave_bullet_sways_about_its_turning_direction()
    {
        var rig = new PatternRig();
        var b = Fly(rig, 1f, 90f, accelTurn: 60f, wave: true, waveSpeed: 30f, waveRange: 20f);
        float dt = PatternRig.Dt;
        for (int k = 1; k <= 20; k++)
        {
            rig.Step();
            // The base direction has turned k + 1 times, since Shot made the first turn. The sway
            // is half the range times a sine that advances 0.3 per frame: for k = 1 the angle is
            // 92 + 10 × sin 0.3, about 94.96.
            float a = 90f + 60f * dt * (k + 1);
            PatternRig.AngleEqual(a + 10f * MathF.Sin(k * 30f / 100f), b.Entity.EulerAngles.Z, 2e-2f);
        }
    }

    [Fact]
    public void A_wave_without_speed_or_range_keeps_its_start_direction()
    {
        var rig = new PatternRig();
        // The turning acceleration is set here too, yet the bullet must neither sway nor turn.
        var b = Fly(rig, 1f, 45f, accelTurn: 60f, wave: true, waveSpeed: 0f, waveRange: 20f);
        rig.Step(30);
        PatternRig.AngleEqual(45f, b.Entity.EulerAngles.Z);
    }

    [Fact]
    public void In_the_other_plane_a_bullet_turns_about_y_and_moves_along_forward()
    {
        var rig = new PatternRig();
        // In this plane the angle is applied about Y with its sign reversed, so 90 still leads to
        // -X.
        var b = Fly(rig, 4f, 90f, axis: AXIS.X_AND_Z);
        Vec3 p0 = b.Entity.Position;
        rig.Step(60);
        Vec3 d = b.Entity.Position - p0;
        PatternRig.AngleEqual(-90f, b.Entity.EulerAngles.Y);
        Assert.Equal(-4f, d.X, 3);
        Assert.Equal(0f, d.Y, 3);
        Assert.Equal(0f, d.Z, 3);
    }

    [Fact]
    public void Time_scale_zero_freezes_bullets_their_clock_and_the_subsystem_waits()
    {
        var rig = new PatternRig();
        var b = Fly(rig, 5f, 0f, accelSpeed: 1f, accelTurn: 30f);
        // Four bullets in two ways make two lines. The first fires at once; the second is still
        // waiting when time stops.
        var shot = rig.Pattern<NwayShot>(s => { s._BulletNum = 4; s._WayNum = 2; s._NextLineDelay = 0.5f; });
        shot.Shot();
        rig.Step();
        var clock = ShotClock.Of(rig.World);
        Vec3 p = b.Entity.Position;
        float a = b.Entity.EulerAngles.Z, s = b.Speed, t = b.FlightTime;
        int fired = rig.Fired.Count;

        rig.World.Time.TimeScale = 0f;
        // Two seconds are four times the line delay, so a pattern that ignored the time scale
        // would fire here.
        rig.StepSeconds(2f);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(p, b.Entity.Position);
        Assert.Equal(a, b.Entity.EulerAngles.Z);
        Assert.Equal(s, b.Speed);
        Assert.Equal(t, b.FlightTime);
        Assert.Equal(fired, rig.Fired.Count);

        rig.World.Time.TimeScale = 1f;
        rig.StepSeconds(0.6f);
        Assert.True(b.Entity.Position.Y > p.Y);
        Assert.Equal(fired + 2, rig.Fired.Count);
    }

    [Fact]
    public void The_clock_pauses_and_resumes_on_its_own()
    {
        var rig = new PatternRig();
        var clock = ShotClock.Of(rig.World);
        var b = Fly(rig, 5f, 0f);
        float frames = clock.FrameCount;
        // Only the shot clock stops; the world's time scale stays at 1 and its frames go on.
        clock.Pause();
        Vec3 p = b.Entity.Position;
        rig.Step(30);
        Assert.Equal(p, b.Entity.Position);
        Assert.Equal(frames, clock.FrameCount);
        clock.Resume();
        rig.Step();
        // The first delta after resuming is one ordinary frame. Counting the 30 paused frames
        // would make the bullet leap.
        Assert.Equal(PatternRig.Dt, clock.DeltaTime, 5);
        Assert.Equal(frames + 1, clock.FrameCount);
        Assert.Equal(p.Y + 5f * PatternRig.Dt, b.Entity.Position.Y, 4);
    }

    [Fact]
    public void A_second_shot_of_a_flying_bullet_is_ignored()
    {
        var rig = new PatternRig();
        var b = Fly(rig, 5f, 0f);
        b.Shot(1f, 180f, 0, 0, false, null, 0, false, 0, 0, false, 0, 0, AXIS.X_AND_Y);
        Assert.Equal(5f, b.Speed);
        PatternRig.AngleEqual(0f, b.Entity.EulerAngles.Z);
        // The refused call must not enter the bullet into the flight a second time either, which
        // would move it twice per frame.
        Assert.Equal(1, PatternWorld.Of(rig.World).Flight.Count);
    }

    [Fact]
    public void Player_bullets_take_the_aim_steering_when_it_moves_them()
    {
        var rig = new PatternRig();
        var player = PatternRig.BulletTemplate("PlayerBullet", "PlayerBullet");
        var steering = new TowardSteering(new Vec3(0f, 10f, 0f));
        ShotPatternKit.SetAimSteering(rig.World, steering);

        var pb = rig.Pool.GetEntity(player, Vec3.Zero, Vec3.Zero)!.GetComponent<PatternBullet>()!;
        pb.Shot(1f, 90f, 0, 0, false, null, 0, false, 0, 0, false, 0, 0, AXIS.X_AND_Y);
        var eb = Fly(rig, 1f, 90f);
        rig.Step(60);
        Assert.True(steering.Calls >= 60);
        // At 90° its own flight would carry it to -X. X stays 0 because a steering that returns
        // true replaces the usual move; the other bullet, without the player tag, does go to -X.
        Assert.Equal(0f, pb.Entity.Position.X, 4);
        Assert.True(pb.Entity.Position.Y > 1f);
        Assert.Equal(-1f, eb.Entity.Position.X, 1);

        steering.Active = false; // no enemy on the field: the usual move
        float x = pb.Entity.Position.X;
        rig.Step(60);
        Assert.Equal(x - 1f, pb.Entity.Position.X, 2);
    }

    /// <summary>
    /// Pulls bullets toward a fixed goal at 7.5 units per second without overshooting. Calls counts
    /// requests that are declined as well.
    /// </summary>
    private sealed class TowardSteering(Vec3 goal) : IAimSteering
    {
        public int Calls;
        public bool Active = true;

        public bool SteerPlayerBullet(Entity bullet, float deltaTime)
        {
            Calls++;
            if (!Active) return false;
            bullet.Position = Vec3.MoveTowards(bullet.Position, goal, 7.5f * deltaTime);
            return true;
        }
    }

    [Fact]
    public void A_bullet_fired_during_a_frame_makes_exactly_one_move_in_it()
    {
        var rig = new PatternRig();
        var firer = rig.World.CreateEntity("Firer").AddComponent(new FireOnUpdate(rig));
        rig.Step();
        var b = firer.Fired!;
        // One move at speed 2 gives 2 × Dt. If both Shot and the flight pass moved the bullet in
        // its first frame, it would be at 4 × Dt.
        Assert.Equal(2f * PatternRig.Dt, b.Entity.Position.Y, 5);
        rig.Step();
        Assert.Equal(4f * PatternRig.Dt, b.Entity.Position.Y, 5);
    }

    private sealed class FireOnUpdate(PatternRig rig) : Component
    {
        public PatternBullet? Fired;

        public override void Update()
        {
            // Keeps the component to a single shot, so the second step only moves the bullet
            // already fired.
            if (Fired != null) return;
            Fired = rig.Pool.GetEntity(rig.Bullet, Vec3.Zero, Vec3.Zero)!.GetComponent<PatternBullet>()!;
            Fired.Shot(2f, 0f, 0, 0, false, null, 0, false, 0, 0, false, 0, 0, AXIS.X_AND_Y);
        }
    }
}
