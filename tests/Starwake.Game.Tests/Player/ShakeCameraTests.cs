/*
 * Checks the camera shake and the spring that brings the view back to the centre. Rig builds a
 * world with a camera and one ShakeCamera, stepped at a fixed 0.02 s so that durations turn into
 * exact frame counts. Shake sets a radius and a timer; a frame is shaken while the timer is at or
 * above zero, and a negative timer means idle. The results are read from the ShakeOffset of the
 * world's camera, while the camera entity keeps its depth.
 */
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Rendering;
using Starwake.Engine.Storage;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Player;

public sealed class ShakeCameraTests
{
    private const float Dt = 0.02f; // one physics step per frame

    private static (World world, HeadlessHost host, ShakeCamera shake, Entity cam) Rig(float smoothTime)
    {
        var world = new World(new WorldOptions { Seed = 11, RethrowHookExceptions = true, Prefs = PrefStore.InMemory() });
        var host = new HeadlessHost(world, Dt);
        var cam = world.CreateEntity("Main Camera");
        cam.Position = new Vec3(0f, 0f, -10f);
        Camera.Of(world).Entity = cam;
        var shake = world.CreateEntity("Ship").AddComponent(new ShakeCamera { smoothTimeX = smoothTime, smoothTimeY = smoothTime, cam = cam });
        // One step lets the new component start up, so tests begin from an idle shake.
        host.Step();
        return (world, host, shake, cam);
    }

    // With a zero smooth time every physics step puts the camera back on the centre, so after each frame the
    // camera shows exactly that frame's shake offset.
    private static List<bool> ShakenFrames(HeadlessHost host, Entity cam, int frames)
    {
        // Entry i belongs to the i-th frame stepped here, as each offset is read after its step.
        // Calls made one after another continue the same shake.
        var shaken = new List<bool>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            shaken.Add(Camera.Of(cam.World).ShakeOffset != Vec2.Zero);
        }
        return shaken;
    }

    [Fact]
    public void Activation_leaves_the_shake_idle()
    {
        var (_, _, shake, _) = Rig(0f);
        Assert.True(shake.shakeTimer < 0f);
    }

    [Fact]
    public void Zero_duration_shakes_for_exactly_one_frame()
    {
        var (_, host, shake, cam) = Rig(0f);
        // A timer of 0 still counts as running. The first frame shakes and takes it to -0.02,
        // which is idle.
        shake.Shake(0.1f, 0f);
        Assert.Equal([true, false, false], ShakenFrames(host, cam, 3));
    }

    [Fact]
    public void Shake_lasts_its_duration_in_frame_time_within_its_radius()
    {
        var (_, host, shake, cam) = Rig(0f);
        // The timer at the start of each frame reads 0.09, 0.07, 0.05, 0.03, 0.01 and then -0.01,
        // which makes five shaken frames.
        shake.Shake(0.1f, 0.09f);
        var offsets = new List<float>();
        var shaken = new List<bool>();
        for (int i = 0; i < 7; i++)
        {
            host.Step();
            offsets.Add(Camera.Of(cam.World).ShakeOffset.Length);
            shaken.Add(Camera.Of(cam.World).ShakeOffset != Vec2.Zero);
        }
        Assert.Equal([true, true, true, true, true, false, false], shaken);
        // The small allowance covers float rounding in the length of the offset.
        Assert.All(offsets, o => Assert.True(o <= 0.1f + 1e-6f));
        Assert.Equal(-10f, cam.Position.Z);
    }

    [Fact]
    public void Negative_duration_stops_a_running_shake_before_the_next_offset()
    {
        var (_, host, shake, cam) = Rig(0f);
        shake.Shake(0.1f, 1f);
        Assert.Equal([true, true], ShakenFrames(host, cam, 2));
        shake.Shake(0.1f, -1f);
        Assert.Equal([false, false], ShakenFrames(host, cam, 2));
    }

    [Fact]
    public void A_new_shake_restarts_the_timer()
    {
        var (_, host, shake, cam) = Rig(0f);
        shake.Shake(0.1f, 0.05f);
        host.Step();
        // One frame has brought the timer to 0.03. The new call sets it back to 0.05 and does not
        // add to it, so three more frames shake: 0.05, 0.03, 0.01.
        shake.Shake(0.1f, 0.05f);
        Assert.Equal([true, true, true, false], ShakenFrames(host, cam, 4));
    }

    [Fact]
    public void Time_scale_zero_freezes_the_shake_timer()
    {
        var (world, host, shake, _) = Rig(0f);
        shake.Shake(0.1f, 0.1f);
        world.Time.TimeScale = 0f;
        host.StepFrames(20);
        // Compared without tolerance, because at time scale 0 not even a small amount may come off
        // the timer.
        Assert.Equal(0.1f, shake.shakeTimer);
    }

    [Fact]
    public void A_displaced_camera_eases_back_to_the_centre_without_overshoot()
    {
        var (_, host, shake, cam) = Rig(0.1f);
        Camera.Of(cam.World).ShakeOffset = new Vec2(1f, -0.5f);
        host.Step();
        // From rest, Smooth with a smooth time of 0.1 and a step of 0.02 takes 1 to 1.4 * 0.67,
        // about 0.94: a visible move, but no jump.
        Assert.InRange(Camera.Of(cam.World).ShakeOffset.X, 0.5f, 0.99f);

        float lastX = Camera.Of(cam.World).ShakeOffset.X, lastY = Camera.Of(cam.World).ShakeOffset.Y;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            // Each range runs from the centre to the previous value, so moving away from the
            // centre or crossing it both fail. Y starts negative, which is why its bounds are the
            // other way round.
            Assert.InRange(Camera.Of(cam.World).ShakeOffset.X, 0f, lastX);
            Assert.InRange(Camera.Of(cam.World).ShakeOffset.Y, lastY, 0f);
            lastX = Camera.Of(cam.World).ShakeOffset.X;
            lastY = Camera.Of(cam.World).ShakeOffset.Y;
        }
        Assert.True(MathF.Abs(lastX) < 1e-3f && MathF.Abs(lastY) < 1e-3f, $"view offset {Camera.Of(cam.World).ShakeOffset}");
        Assert.Equal(-10f, cam.Position.Z);
    }

    [Theory]
    [InlineData(1f, 0f, 0.1f, 0.02f)]
    [InlineData(-2f, 0.5f, 0.3f, 0.02f)]
    [InlineData(0.3f, -1f, 0.05f, 0.1f)]
    public void Smoothing_follows_the_critically_damped_spring(float x, float v, float smoothTime, float dt)
    {
        // The expected values are worked out here independently. The polynomial approximates e^k,
        // so e is the decay over one step. For x = 1, v = 0, smooth time 0.1 and dt 0.02: omega =
        // 20, k = 0.4, e is about 0.670, and x becomes about 0.938.
        float omega = 2f / smoothTime, k = omega * dt;
        float e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        float tmp = (v + omega * x) * dt;
        float expectedV = (v - omega * tmp) * e;
        float expectedX = (x + tmp) * e;

        float vel = v;
        // The target is 0, so x is itself the distance to close. The velocity goes in by reference
        // and comes back updated for the next step.
        float got = ShakeCamera.Smooth(x, 0f, ref vel, smoothTime, dt);

        Assert.Equal(expectedX, got, 5);
        Assert.Equal(expectedV, vel, 4);
    }
}
