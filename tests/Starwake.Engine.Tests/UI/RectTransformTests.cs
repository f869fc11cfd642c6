/*
 * Checks the geometry of UI rectangles: how anchors, pivot, size, scale, rotation and parents
 * combine into a world rect, and which points that rect contains. Each test builds its own rig,
 * places entities under the canvas and compares GetWorldRect with numbers worked out by hand.
 * Coordinates start at the bottom-left and y grows upwards. AssertRect does the comparing and also
 * serves the layout and slider tests.
 */
using Starwake.Engine.Tweens;
using Starwake.Engine.UI;

namespace Starwake.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: the whole canvas 1080 × 1920.
    [Theory]
    // anchors min (x,y), max (x,y), pivot (x,y), anchored position, size delta → expected rect x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 200f, 100f, 10f, 20f, 200f, 100f)]                // bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 200f, 100f, 870f, 1800f, 200f, 100f)]          // top-right, pivot top-right
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1080f, 1920f)]                 // stretch
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -60f, 20f, 30f, 1040f, 1860f)]           // stretch with margins
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -50f, 0f, 150f, 0f, 1720f, 1080f, 150f)]              // top bar
    [InlineData(0.5f, 0f, 0.5f, 0f, 0f, 0f, 100f, 0f, 50f, 50f, 640f, 0f, 50f, 50f)]                // bottom-centre anchor, pivot corner
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.5f, 0f, 100f, 0f, 80f, 270f, 1020f, 540f, 80f)]   // horizontal stretch half width
    public void World_rect_follows_anchors_pivot_position_and_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY,
        float sdX, float sdY, float x, float y, float w, float h)
    {
        var rig = new UiRig();
        var e = rig.World.CreateEntity("w", rig.CanvasEntity);
        // Size is the anchor span times the parent size, plus SizeDelta; the pivot then sits at
        // the anchor point plus AnchoredPosition. In the last case the width is 0.5 * 1080 = 540,
        // x is 540 - 270 = 270 and y is 960 + 100 - 40 = 1020.
        var rt = e.AddComponent(new RectTransform
        {
            AnchorMin = new Vec2(aMinX, aMinY),
            AnchorMax = new Vec2(aMaxX, aMaxY),
            Pivot = new Vec2(pX, pY),
            AnchoredPosition = new Vec2(posX, posY),
            SizeDelta = new Vec2(sdX, sdY),
        });

        AssertRect(new UiRect(x, y, w, h), rt.GetWorldRect());
    }

    [Fact]
    public void Child_rect_is_computed_from_the_parent_rect()
    {
        var rig = new UiRig();
        var parent = rig.Box("parent", 100, 200, 400, 300);
        var child = rig.World.CreateEntity("child", parent);
        var rt = child.AddComponent(new RectTransform { AnchorMin = new Vec2(1, 1), AnchorMax = new Vec2(1, 1), Pivot = new Vec2(1, 1), SizeDelta = new Vec2(50, 40), AnchoredPosition = new Vec2(-5, -5) });

        // The parent's top-right corner is (500, 500); the offset brings the child's pivot to
        // (495, 495), and taking off 50 by 40 gives (445, 455).
        AssertRect(new UiRect(445, 455, 50, 40), rt.GetWorldRect());
        Assert.True(rt.Contains(new Vec2(470, 475)));
        // Inside the parent but left of the child, so the hit test must use the child's own rect.
        Assert.False(rt.Contains(new Vec2(400, 475)));
    }

    [Fact]
    public void Local_scale_applies_about_the_pivot_and_to_children()
    {
        var rig = new UiRig();
        var e = rig.World.CreateEntity("btn", rig.CanvasEntity);
        var rt = e.AddComponent(new RectTransform { Pivot = new Vec2(0.5f, 0.5f), SizeDelta = new Vec2(200, 100) });
        var kid = rig.Box("kid", 0, 0, 100, 50, e);
        e.LocalScale = new Vec3(2, 0.5f, 1);

        // The centre stays at (540, 960) while the size goes from 200 by 100 to 400 by 50, so x is
        // 540 - 200 and y is 960 - 25.
        AssertRect(new UiRect(340, 935, 400, 50), rt.GetWorldRect());
        // The child keeps its place in the parent's corner and takes the parent's scale: 100 by 50
        // becomes 200 by 25.
        AssertRect(new UiRect(340, 935, 200, 25), kid.GetComponent<RectTransform>()!.GetWorldRect());

        e.LocalScale = Vec3.Zero; // scaled to nothing: contains nothing, no division by zero
        Assert.False(rt.Contains(new Vec2(540, 960)));
    }

    [Fact]
    public void Rotation_about_z_turns_the_rectangle_for_hit_tests()
    {
        var rig = new UiRig();
        var e = rig.World.CreateEntity("bar", rig.CanvasEntity);
        var rt = e.AddComponent(new RectTransform { SizeDelta = new Vec2(400, 20) });
        Assert.True(rt.Contains(new Vec2(540 + 150, 960)));
        Assert.False(rt.Contains(new Vec2(540, 960 + 150)));

        // A quarter turn about the centre swaps the extents: 400 by 20 becomes 20 by 400, so the
        // point 150 to the right falls outside and the one 150 above falls inside.
        e.LocalEulerAngles = new Vec3(0, 0, 90);

        Assert.False(rt.Contains(new Vec2(540 + 150, 960)));
        Assert.True(rt.Contains(new Vec2(540, 960 + 150)));
        AssertRect(new UiRect(530, 760, 20, 400), rt.GetWorldRect());
    }

    [Fact]
    public void Anchored_position_is_the_local_position_so_tweens_move_widgets()
    {
        var rig = new UiRig();
        var e = rig.Box("title", 100, 100, 10, 10);
        Assert.Equal(new Vec3(100, 100, 0), e.LocalPosition);

        Tween.MoveLocalY(e, 600, 0.5f).SetEase(Ease.Linear);
        // Runs past the tween's 0.5 s, so the asserts see its end value and not a point on the
        // way.
        rig.Host.StepSeconds(1f);

        Assert.Equal(600f, e.GetComponent<RectTransform>()!.AnchoredPosition.Y, 3);
        AssertRect(new UiRect(100, 600, 10, 10), e.GetComponent<RectTransform>()!.GetWorldRect());
    }

    [Fact]
    public void An_entity_without_rect_transform_stretches_over_its_parent_offset_by_its_local_position()
    {
        // The group has no rect of its own, yet its offset must still reach the child: 100 - 800 =
        // -700.
        var rig = new UiRig();
        var group = rig.World.CreateEntity("group", rig.CanvasEntity);
        group.LocalPosition = new Vec3(-800, 0, 0);
        var b = rig.Box("b", 100, 100, 50, 50, group);

        AssertRect(new UiRect(-700, 100, 50, 50), b.GetComponent<RectTransform>()!.GetWorldRect());
    }

    [Fact]
    public void Screen_centre_is_the_rect_centre_in_canvas_units()
    {
        var rig = new UiRig();
        var b = rig.Button("b", 100, 300, 200, 80);
        // Half the size is added to the corner: 100 + 100 = 200 and 300 + 40 = 340. Both
        // overloads, for the widget and for its transform, must agree.
        Assert.Equal(new Vec2(200, 340), rig.Ui.GetScreenCentre(b));
        Assert.Equal(new Vec2(200, 340), rig.Ui.GetScreenCentre(b.GetComponent<RectTransform>()!));
    }

    /// <summary>
    /// Compares to two decimals, since scaling and rotating in floats leaves small errors that
    /// exact equality would reject.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        const int p = 2;
        Assert.Equal(expected.X, actual.X, p);
        Assert.Equal(expected.Y, actual.Y, p);
        Assert.Equal(expected.Width, actual.Width, p);
        Assert.Equal(expected.Height, actual.Height, p);
    }
}
