using Starwake.Engine;
using Starwake.Engine.Threading;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Patterns;

/// <summary>
/// With many bullets the flight and the automatic releases run across worker threads; every bullet must fly, turn
/// and go back to the pool exactly as on one thread.
/// </summary>
public sealed class ParallelFlightTests
{
    // The ship's aim power-up as a stand-in: steers every third player bullet it is asked about, and folds every
    // call (which bullet, where, in what order) into one number.
    private sealed class Steering : IAimSteering
    {
        public long Calls, Fold = 17;

        public bool SteerPlayerBullet(Entity bullet, float deltaTime)
        {
            var p = bullet.Position;
            Fold = Fold * 31 + BitConverter.SingleToInt32Bits(p.X) * 7 + BitConverter.SingleToInt32Bits(p.Y);
            if (Calls++ % 3 != 0) return false;
            bullet.Position = new Vec3(p.X + 0.5f * deltaTime, p.Y + deltaTime, p.Z);
            return true;
        }
    }

    private static List<string> Run(bool parallel, bool steered = false)
    {
        var rig = new PatternRig(seed: 3);
        rig.World.GetService(_ => new WorkerPool(parallel ? 4 : 0));
        // The rig's bullets sit on the default layer: keep them from testing each other, as the game's matrix does.
        Starwake.Engine.Physics.Physics2D.Of(rig.World).SetLayerCollision(0, 0, false);
        var target = rig.Target("Player", new Vec3(0f, -3f, 0f));
        var turning = rig.Pattern<CircleShot>(s =>
        {
            s._BulletNum = 6000; s._BulletSpeed = 1f; s._AccelerationTurn = 40f; s._AccelerationSpeed = 0.5f;
            s._UseAutoRelease = true; s._AutoReleaseTime = 0.3f;
        });
        var slow = rig.Pattern<CircleShot>(s =>
        {
            s._BulletNum = 5000; s._BulletSpeed = 0.4f; s._UsePauseAndResume = true; s._PauseTime = 0.1f; s._ResumeTime = 0.25f;
            s._UseAutoRelease = true; s._AutoReleaseTime = 0.5f;
        }, new Vec3(1f, 1f, 0f));
        var homing = rig.Pattern<HomingShot>(s =>
        {
            s._BulletNum = 3; s._BulletSpeed = 2f; s._HomingAngleSpeed = 90f; s._TargetTransform = target; s._SetTargetFromTag = false;
        }, new Vec3(-1f, 2f, 0f));
        // Player bullets fired last sit at the end of the flight's arrays: the steering meets them only there.
        var player = rig.Pattern<CircleShot>(s =>
        {
            s._BulletTemplate = PatternRig.BulletTemplate("PlayerShot", Starwake.Game.Content.Tags.PlayerBullet);
            s._BulletNum = 2500; s._BulletSpeed = 1.5f; s._UseAutoRelease = true; s._AutoReleaseTime = 0.4f;
        }, new Vec3(0f, -1f, 0f));
        var steering = new Steering();
        if (steered) ShotPatternKit.SetAimSteering(rig.World, steering);
        var flight = PatternWorld.Of(rig.World).Flight;
        var runner = RoutineRunner.Of(rig.World);
        flight.ParallelThreshold = parallel ? 1 : int.MaxValue;
        runner.ParallelThreshold = parallel ? 1 : int.MaxValue;
        turning.Shot();
        slow.Shot();
        homing.Shot();
        player.Shot();
        var log = new List<string>();
        for (int frame = 0; frame < 50; frame++)
        {
            target.Position = new Vec3(MathF.Sin(frame * 0.1f), -3f, 0f);
            rig.Step();
            if (frame % 5 != 0) continue;
            log.Add($"frame {frame}: flying {flight.Count}, pending {runner.PendingReleaseCount}, steering {steering.Calls} {steering.Fold}");
            var bullets = rig.World.FindComponents<PatternBullet>(); // hierarchy order: the pool's order of use
            for (int k = 0; k < bullets.Count; k++)
                log.Add($"{k} {bullets[k].Entity.Position.X:R} {bullets[k].Entity.Position.Y:R} {bullets[k].Entity.EulerAngles.Z:R}");
        }
        return log;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bullets_fly_and_return_as_on_one_thread(bool steered)
    {
        var one = Run(parallel: false, steered);
        var many = Run(parallel: true, steered);
        Assert.Contains(one, l => l.StartsWith("frame 45: flying 3,", StringComparison.Ordinal)); // the circles went back to the pool
        Assert.Equal(steered, one.Any(l => l.StartsWith("frame 20:", StringComparison.Ordinal) && !l.Contains("steering 0 ", StringComparison.Ordinal)));
        Assert.Equal(one.Count, many.Count);
        for (int i = 0; i < one.Count; i++) Assert.True(one[i] == many[i], $"line {i}: {one[i]} / {many[i]}");
    }
}
