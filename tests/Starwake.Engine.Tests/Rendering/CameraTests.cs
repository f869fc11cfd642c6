/*
 * Checks the camera's conversions between screen pixels and world units, with fresh worlds in each
 * case so that no camera or screen state carries over. Camera.Of and ScreenInfo.Of fetch the
 * objects that belong to a world, and no test calls Step, because a conversion uses the camera's
 * position at the moment of the call. The expected numbers rest on a 1080 by 1920 screen that
 * shows ten units of height, with pixel y growing upwards.
 */
using Starwake.Engine.Rendering;

namespace Starwake.Engine.Tests.Rendering;

public class CameraTests
{
    private static World NewWorld() => new(new WorldOptions { Seed = 1, RethrowHookExceptions = true });

    /// <summary>
    /// With 1920 pixels over 10 units, one unit is 192 pixels, and the screen centre (540, 960) is
    /// the origin. For (270, 1440) that gives (270 - 540) / 192 = -1.40625 and (1440 - 960) / 192 =
    /// 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -2.8125f, -5f)]
    [InlineData(1080f, 1920f, 2.8125f, 5f)]
    [InlineData(540f, 960f, 0f, 0f)]
    [InlineData(1080f, 0f, 2.8125f, -5f)]
    [InlineData(0f, 1920f, -2.8125f, 5f)]
    [InlineData(270f, 1440f, -1.40625f, 2.5f)]
    public void Screen_points_map_to_the_ten_unit_high_field(float sx, float sy, float wx, float wy)
    {
        var cam = Camera.Of(NewWorld());
        // The depth of 123 must not matter: the result lies on the z 0 plane.
        var w = cam.ScreenToWorld(new Vec3(sx, sy, 123f));
        Assert.Equal(wx, w.X, 4);
        Assert.Equal(wy, w.Y, 4);
        Assert.Equal(0f, w.Z);

        var back = cam.WorldToScreen(new Vec3(wx, wy, 0f));
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(10f, back.Z, 4); // distance in front of the camera at z −10
    }

    [Theory]
    [InlineData(0f, 0f, 17f, 1900f)]
    [InlineData(0.3f, -0.2f, 1079f, 1f)]
    [InlineData(-1.5f, 2f, 333.3f, 777.7f)]
    public void Conversions_round_trip_wherever_the_camera_stands(float camX, float camY, float sx, float sy)
    {
        var cam = Camera.Of(NewWorld());
        cam.Position = new Vec3(camX, camY, -10f);

        var world = cam.ScreenToWorld(new Vec3(sx, sy, 0f));
        var screen = cam.WorldToScreen(world);
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);

        // The view moves with the camera: the screen centre is the camera's xy.
        var centre = cam.ScreenToWorld(new Vec3(540f, 960f, 0f));
        Assert.Equal(camX, centre.X, 4);
        Assert.Equal(camY, centre.Y, 4);
    }

    [Fact]
    public void Visible_height_reads_as_the_difference_of_two_converted_x_values()
    {
        // Enemy movement measures the field height as x(ScreenToWorld(H, 0)) − x(ScreenToWorld(0, 0)).
        var world = NewWorld();
        var cam = Camera.Of(world);
        var screen = ScreenInfo.Of(world);
        // Pixel x 1920 lies beyond the 1080 wide screen and must not be clamped: 1920 / 192 = 10.
        // The camera's own x cancels out in the subtraction.
        float height = cam.ScreenToWorld(new Vec3(screen.Height, 0f, 0f)).X - cam.ScreenToWorld(Vec3.Zero).X;
        Assert.Equal(10f, height, 4);
        Assert.Equal(1080, screen.Width);
        Assert.Equal(1920, screen.Height);
        Assert.Equal(192f, cam.PixelsPerUnit, 3);
    }

    [Fact]
    public void A_camera_bound_to_an_entity_follows_it_and_moves_it()
    {
        var world = NewWorld();
        var cam = Camera.Of(world);
        var rig = world.CreateEntity("Main Camera");
        rig.Position = new Vec3(1f, 2f, -10f);
        cam.Entity = rig;

        Assert.Equal(new Vec3(1f, 2f, -10f), cam.Position);
        Assert.Equal(1f, cam.ScreenToWorld(new Vec3(540f, 960f, 0f)).X, 4);

        cam.Position = new Vec3(-0.5f, 0f, -10f);
        Assert.Equal(new Vec3(-0.5f, 0f, -10f), rig.Position);
    }

    [Fact]
    public void A_pointer_ray_starts_on_the_camera_plane_and_points_into_the_scene()
    {
        var cam = Camera.Of(NewWorld());
        var ray = cam.ScreenPointToRay(new Vec2(1080f, 960f));
        Assert.Equal(2.8125f, ray.Origin.X, 4);
        Assert.Equal(0f, ray.Origin.Y, 4);
        Assert.Equal(-10f, ray.Origin.Z);
        // The direction is straight ahead even at the right edge of the screen, so a distance of
        // 10 from z -10 lands on z 0.
        Assert.Equal(Vec3.Forward, ray.Direction);
        Assert.Equal(0f, ray.GetPoint(10f).Z, 4);
    }

    [Fact]
    public void Each_world_has_its_own_camera_and_screen()
    {
        var a = NewWorld();
        var b = NewWorld();
        Camera.Of(a).Position = new Vec3(3f, 0f, -10f);
        Assert.Equal(0f, Camera.Of(b).Position.X);
        Assert.Same(Camera.Of(a), Camera.Of(a));
        Assert.NotSame(ScreenInfo.Of(a), ScreenInfo.Of(b));
    }
}
