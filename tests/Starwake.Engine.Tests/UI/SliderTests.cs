/*
 * Checks a slider's value rules, its change events, its response to the pointer and the placing of
 * its fill and handle. AudioSlider builds a full slider on a 400-unit track and records each
 * raised value in a list, so a test can compare both the final value and the exact series of
 * events. Pointer tests go through the rig's press, move and release, while value tests assign
 * Value directly. Two tests make a bare slider instead, as they need neither fill nor handle.
 */
using Starwake.Engine.UI;

namespace Starwake.Engine.Tests.UI;

public class SliderTests
{
    // Track: x 100…500 at y 900…940; the handle area stretches over it.
    private static (UiRig rig, Slider slider, List<float> seen, RectTransform fill, RectTransform handle) AudioSlider()
    {
        var rig = new UiRig();
        var root = rig.Box("audioSlider", 100, 900, 400, 40);
        var fillArea = rig.World.CreateEntity("Fill Area", root);
        fillArea.AddComponent(new RectTransform().Stretch());
        // The fill starts with no width: both x anchors are 0, and the slider widens it by moving
        // AnchorMax.X to the value.
        var fill = rig.World.CreateEntity("Fill", fillArea).AddComponent(new RectTransform { AnchorMin = Vec2.Zero, AnchorMax = new Vec2(0, 1), SizeDelta = Vec2.Zero });
        fill.Entity.AddComponent(new Image { SpriteId = "ui/fill" });
        var handleArea = rig.World.CreateEntity("Handle Slide Area", root);
        handleArea.AddComponent(new RectTransform().Stretch());
        // The x anchors coincide, so the handle keeps its width of 40 and is centred on the
        // value's place along the track.
        var handle = rig.World.CreateEntity("Handle", handleArea).AddComponent(new RectTransform { AnchorMin = new Vec2(0, 0), AnchorMax = new Vec2(0, 1), SizeDelta = new Vec2(40, 0) });
        handle.Entity.AddComponent(new Image { SpriteId = "ui/knob" });
        var slider = root.AddComponent(new Slider { FillRect = fill, HandleRect = handle });
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(v => seen.Add(v));
        return (rig, slider, seen, fill, handle);
    }

    [Fact]
    public void Setting_the_value_from_code_fires_the_handler_but_not_for_the_same_value()
    {
        var (_, slider, seen, _, _) = AudioSlider();
        int plain = 0;
        slider.OnValueChanged.AddListener(() => plain++); // a handler that reads the slider itself

        slider.Value = 0.4f;
        slider.Value = 0.4f;
        slider.Value = 1f;
        slider.Value = 7f;    // clamped to 1: no change
        slider.Value = -2f;   // clamped to 0
        // Changes the value but must reach neither listener, which is why 0.5 is missing from the
        // events below.
        slider.SetValueWithoutNotify(0.5f);

        Assert.Equal(new[] { 0.4f, 1f, 0f }, seen);
        Assert.Equal(3, plain);
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void The_handler_fires_even_while_the_slider_is_hidden()
    {
        var (rig, slider, seen, _, _) = AudioSlider();
        // With the canvas inactive no widget is shown, yet an assignment must still notify its
        // listeners.
        rig.CanvasEntity.SetActive(false);
        slider.Value = 0.25f;
        Assert.Equal(new[] { 0.25f }, seen);
    }

    [Fact]
    public void Pressing_on_the_track_jumps_to_the_pointer_and_dragging_follows_it()
    {
        var (rig, slider, seen, _, _) = AudioSlider();
        rig.Press(new Vec2(400, 920)); // 300 of 400 along the track
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Same(slider, rig.Ui.CurrentSelected);

        rig.Move(new Vec2(200, 1500)); // off the track vertically still drags along x
        Assert.Equal(0.25f, slider.Value, 3);
        // Far left of the track, where the raw position would be (-300 - 100) / 400 = -1, so the
        // value stops at 0.
        rig.Move(new Vec2(-300, 920));
        Assert.Equal(0f, slider.Value, 3);
        rig.Host.StepFrames(3); // pointer still: no repeated events
        rig.Release();
        rig.Move(new Vec2(400, 920)); // moving after release changes nothing
        Assert.Equal(0f, slider.Value, 3);

        // One event each for 0.75, 0.25 and 0; the idle frames and the move after release add
        // none.
        Assert.Equal(3, seen.Count);
        Assert.Equal(0f, seen[^1], 3);
    }

    [Fact]
    public void Grabbing_the_handle_keeps_its_offset()
    {
        var (rig, slider, seen, _, _) = AudioSlider();
        slider.Value = 0.5f; // handle centre at x 300
        // Assigning 0.5 has itself raised an event, which must go before the press can be shown to
        // raise none.
        seen.Clear();
        // The handle spans 280 to 320, so this press hits it 10 right of its centre. That offset
        // is kept: at pointer x 350 the centre is 340, and (340 - 100) / 400 = 0.6.
        rig.Press(new Vec2(310, 920));
        Assert.Empty(seen);
        rig.Move(new Vec2(350, 920));
        Assert.Equal(0.6f, slider.Value, 3);
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        var (_, slider, _, fill, handle) = AudioSlider();
        slider.Value = 0.25f;

        Assert.Equal(new Vec2(0, 0), fill.AnchorMin);
        Assert.Equal(new Vec2(0.25f, 1), fill.AnchorMax);
        RectTransformTests.AssertRect(new UiRect(100, 900, 100, 40), fill.GetWorldRect());
        // A quarter of the track puts the handle's centre at x 200, and half its width of 40 takes
        // the left edge to 180.
        RectTransformTests.AssertRect(new UiRect(180, 900, 40, 40), handle.GetWorldRect());

        slider.Direction = SliderDirection.RightToLeft;
        slider.Value = 0.5f;
        slider.Value = 0.75f;
        // Right to left, the fill grows from the right edge at 500: 0.75 * 400 = 300 wide, so it
        // begins at 200.
        RectTransformTests.AssertRect(new UiRect(200, 900, 300, 40), fill.GetWorldRect());
    }

    [Fact]
    public void A_non_interactable_slider_ignores_drags()
    {
        var (rig, slider, seen, _, _) = AudioSlider();
        // The same press would give 0.75 on an active slider, so an empty list shows that the
        // input was refused.
        slider.Interactable = false;
        rig.Press(new Vec2(400, 920));
        rig.Move(new Vec2(200, 920));
        rig.Release();
        Assert.Empty(seen);
        Assert.Equal(0f, slider.Value);
    }

    [Theory]
    [InlineData(0f, 10f, true, 4.4f, 4f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(-1f, 1f, false, 0.5f, 0.5f)]
    [InlineData(-1f, 1f, false, -3f, -1f)]
    public void Values_are_clamped_to_the_range_and_rounded_when_whole(float min, float max, bool whole, float set, float expected)
    {
        // Used without an entity or any rects, since the value rules must hold on the component
        // alone.
        var s = new Slider { MinValue = min, MaxValue = max, WholeNumbers = whole };
        s.Value = set;
        Assert.Equal(expected, s.Value, 4);
        // The normalised value comes from the stored value and not the requested one: 4.6 is
        // stored as 5, giving 5 / 10 = 0.5.
        Assert.Equal((expected - min) / (max - min), s.NormalizedValue, 4);
    }

    [Fact]
    public void Vertical_slider_maps_the_pointer_along_y()
    {
        var rig = new UiRig();
        var root = rig.Box("v", 500, 100, 40, 400);
        var s = root.AddComponent(new Slider { Direction = SliderDirection.BottomToTop });
        rig.Press(new Vec2(520, 200));
        Assert.Equal(0.25f, s.Value, 3);
        rig.Release();
        s.Direction = SliderDirection.TopToBottom;
        // The same point, 100 of 400 up the track, now counts from the top: 1 - 0.25 = 0.75. The
        // release before it makes this a new press.
        rig.Press(new Vec2(520, 200));
        Assert.Equal(0.75f, s.Value, 3);
    }
}
