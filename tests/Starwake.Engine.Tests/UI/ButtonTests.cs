/*
 * Drives buttons through a UiRig with a simulated pointer and checks selection, clicks, looks and
 * hit testing. A test places widgets by position and size, sends Press, Move and Release, then
 * reads the state from the UI system, the button, the click listeners or the draw list. The rig's
 * pointer calls run the frame themselves, while calls on rig.Host leave the stepping to the test.
 * Creation order matters throughout, because a widget made later is drawn above its earlier
 * siblings and gets the pointer first.
 */
using Starwake.Engine.UI;

namespace Starwake.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The button spans x 100 to 300 and y 300 to 380, so its centre is (100 + 200 / 2, 300 + 80 /
    /// 2) = (200, 340). Move this point along with the rectangle in OneButton.
    /// </summary>
    private static readonly Vec2 Inside = new(200, 340);   // centre of the button below
    private static readonly Vec2 Outside = new(700, 1500);

    /// <summary>
    /// The common setup of one button and a list that gains "play" per click, so the list's length
    /// is the number of clicks so far.
    /// </summary>
    private static (UiRig rig, Button button, List<string> clicks) OneButton()
    {
        var rig = new UiRig();
        var b = rig.Button("BtnPlay", 100, 300, 200, 80);
        var clicks = new List<string>();
        b.OnClick.AddListener(() => clicks.Add("play"));
        return (rig, b, clicks);
    }

    [Fact]
    public void A_click_plays_the_button_sound_once_and_a_release_elsewhere_plays_nothing()
    {
        var (rig, b, clicks) = OneButton();
        var audio = new Starwake.Engine.Audio.NullAudioBackend();
        Starwake.Engine.Audio.AudioListener.Of(rig.World).Backend = audio;
        b.ClickSound = "ui_click";

        rig.Press(Inside);
        rig.Move(Outside);
        rig.Release();
        // Checked before the second gesture, because audio.Calls keeps growing. The single Play
        // found further down therefore counts both gestures together.
        Assert.DoesNotContain(audio.Calls, c => c.ClipId == "ui_click");

        rig.Press(Inside);
        rig.Release();
        Assert.Single(audio.Calls, c => c.Kind == Starwake.Engine.Audio.AudioCallKind.Play && c.ClipId == "ui_click");
        Assert.Equal(new[] { "play" }, clicks);
    }

    [Fact]
    public void A_press_on_a_button_selects_it_until_release()
    {
        var (rig, b, _) = OneButton();
        Assert.Null(rig.Ui.CurrentSelected);

        rig.Press(Inside);
        Assert.Same(b, rig.Ui.CurrentSelected);
        Assert.True(rig.Ui.IsPointerOverSelected);
        Assert.True(b.IsPressed);

        rig.Move(Outside); // dragging off the button keeps it selected until release
        // Extra frames with the pointer held still show that the selection does not fade by itself
        // while the button is held.
        rig.Host.StepFrames(3);
        Assert.Same(b, rig.Ui.CurrentSelected);

        rig.Release();
        Assert.Null(rig.Ui.CurrentSelected);
        Assert.False(rig.Ui.IsPointerOverSelected);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void A_press_on_empty_space_selects_nothing_even_when_the_pointer_later_moves_over_a_button()
    {
        var (rig, b, clicks) = OneButton();

        rig.Press(Outside);
        Assert.Null(rig.Ui.CurrentSelected);
        // What a gesture belongs to is settled at the press. Moving onto the button later must
        // neither select nor highlight it, and the release over it is no click.
        rig.Move(Inside);
        Assert.Null(rig.Ui.CurrentSelected);
        Assert.False(b.IsHovered); // no hover from a press that began elsewhere
        rig.Release();

        Assert.Empty(clicks);
    }

    [Fact]
    public void OnClick_fires_once_on_release_over_the_button_and_not_on_press()
    {
        var (rig, _, clicks) = OneButton();

        rig.Press(Inside);
        // Holding for two frames proves that the click waits for the release and not for time to
        // pass.
        rig.Host.StepFrames(2);
        Assert.Empty(clicks);

        rig.Release();
        Assert.Equal(new[] { "play" }, clicks);
        // Further frames after the release must not repeat the click.
        rig.Host.StepFrames(2);
        Assert.Single(clicks);
    }

    [Fact]
    public void Releasing_elsewhere_does_not_click_but_returning_before_release_does()
    {
        var (rig, _, clicks) = OneButton();
        rig.Press(Inside);
        rig.Move(Outside);
        rig.Release();
        Assert.Empty(clicks);

        rig.Press(Inside);
        rig.Move(Outside);
        // (230, 350) is another point inside the button, so coming back anywhere on it counts, not
        // just at the pressed spot.
        rig.Move(Inside + new Vec2(30, 10));
        rig.Release();
        Assert.Single(clicks);
    }

    [Fact]
    public void Press_and_release_between_two_frames_still_clicks()
    {
        var (rig, _, clicks) = OneButton();
        // Uses the host directly so that press and release both wait for the same Step. A system
        // that merely looked at whether the pointer is down once per frame would miss this click.
        rig.Host.PointerPress(Inside);
        rig.Host.PointerRelease();
        rig.Host.Step();
        Assert.Single(clicks);
    }

    [Fact]
    public void A_non_interactable_button_ignores_presses_and_does_not_let_them_through()
    {
        var rig = new UiRig();
        // Fills the whole area and is created first, so it lies beneath the small button and would
        // get the click if a disabled button let presses through.
        var under = rig.Button("under", 0, 0, 1080, 1920);
        var b = rig.Button("video", 100, 300, 200, 80);
        int clicks = 0, underClicks = 0;
        b.OnClick.AddListener(() => clicks++);
        under.OnClick.AddListener(() => underClicks++);
        b.Interactable = false;

        rig.Press(Inside);
        // The disabled button absorbs the press: neither it nor the one beneath becomes selected.
        Assert.Null(rig.Ui.CurrentSelected);
        rig.Release();
        Assert.Equal(0, clicks);
        Assert.Equal(0, underClicks);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);

        b.Interactable = true;
        rig.Press(Inside);
        rig.Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Becoming_non_interactable_during_a_press_cancels_the_click()
    {
        var (rig, b, clicks) = OneButton();
        rig.Press(Inside);
        // Interactable is tested again at release, so a press that began validly does not
        // guarantee a click.
        b.Interactable = false;
        rig.Release();
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_top_most_of_overlapping_widgets_wins()
    {
        var rig = new UiRig();
        var back = rig.Button("back", 0, 0, 600, 600);
        var front = rig.Button("front", 100, 100, 200, 200);
        var hits = new List<string>();
        back.OnClick.AddListener(() => hits.Add("back"));
        front.OnClick.AddListener(() => hits.Add("front"));

        // (150, 150) lies in both rectangles and goes to the front one. (500, 500) lies in the
        // back one alone, which shows that the front widget blocks no more than its own area.
        rig.Press(new Vec2(150, 150)); rig.Release();
        rig.Press(new Vec2(500, 500)); rig.Release();

        Assert.Equal(new[] { "front", "back" }, hits);

        // A child is drawn after (above) its parent, even when the parent comes later among its own siblings.
        var late = rig.Button("late", 0, 0, 600, 600);
        var child = rig.Button("child", 0, 0, 50, 50, late.Entity);
        child.OnClick.AddListener(() => hits.Add("child"));
        late.OnClick.AddListener(() => hits.Add("late"));
        // (20, 20) is inside the 50 by 50 child and also inside its parent, and the child wins.
        // (150, 150) is outside the child, so the parent gets it, ahead of the older front and
        // back buttons.
        rig.Press(new Vec2(20, 20)); rig.Release();
        rig.Press(new Vec2(150, 150)); rig.Release();
        Assert.Equal(new[] { "front", "back", "child", "late" }, hits);
    }

    [Fact]
    public void A_press_on_a_label_inside_a_button_selects_the_button()
    {
        var rig = new UiRig();
        var b = rig.Button("b", 100, 100, 300, 100);
        var label = rig.Box("label", 0, 0, 300, 100, b.Entity);
        // The Image is what the pointer hits, but its entity has no button, so the hit has to be
        // passed up to the button on the parent.
        label.AddComponent(new Image()); // a raycast-target graphic on a child
        rig.Press(new Vec2(250, 150));
        Assert.Same(b, rig.Ui.CurrentSelected);
    }

    [Fact]
    public void A_panel_on_top_blocks_the_button_beneath_and_selects_nothing()
    {
        var (rig, b, clicks) = OneButton();
        // Added after the button, so it is drawn above it and covers it.
        var modal = rig.Box("modal", 0, 0, 1080, 1920);
        modal.AddComponent(new Panel());

        rig.Press(Inside);
        Assert.Null(rig.Ui.CurrentSelected);
        // Tells a blocked press from one on empty space: nothing is selected in either case, but
        // here the pointer is over UI.
        Assert.True(rig.Ui.IsPointerOverUi);
        rig.Release();

        // The panel stays active and on top. Giving up its raycast target is enough to let the
        // pointer reach the button.
        modal.GetComponent<Panel>()!.RaycastTarget = false;
        rig.Press(Inside);
        Assert.Same(b, rig.Ui.CurrentSelected);
        rig.Release();
        Assert.Single(clicks);
    }

    [Fact]
    public void Inactive_panels_and_their_buttons_do_not_receive_input()
    {
        var rig = new UiRig();
        var behind = rig.Button("BtnBehind", 100, 300, 200, 80); // drawn first, beneath the panel
        var panel = rig.Box("pausePanel", 0, 0, 1080, 1920);
        // Has the same rectangle as BtnBehind but sits inside the panel, so one point tests both:
        // whichever button is selected shows whether the panel counted.
        var resume = rig.Button("BtnResume", 100, 300, 200, 80, panel);
        int resumes = 0;
        resume.OnClick.AddListener(() => resumes++);
        // Switching off the parent must take the child out of hit testing as well, though the
        // child itself is not touched.
        panel.SetActive(false);

        rig.Press(Inside);
        Assert.Same(behind, rig.Ui.CurrentSelected);
        rig.Release();
        Assert.Equal(0, resumes);

        panel.SetActive(true);
        rig.Press(Inside);
        Assert.Same(resume, rig.Ui.CurrentSelected);
        rig.Release();
        Assert.Equal(1, resumes);
    }

    [Fact]
    public void Hiding_the_panel_of_the_pressed_button_ends_with_no_click_and_no_selection()
    {
        var rig = new UiRig();
        var panel = rig.Box("panel", 0, 0, 1080, 1920);
        var b = rig.Button("b", 100, 300, 200, 80, panel);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        rig.Press(Inside);
        // Hidden between press and release. The release must still clear the selection and the
        // pressed state of a button that can no longer be hit, or it would come back looking
        // pressed.
        panel.SetActive(false);
        rig.Release();
        Assert.Equal(0, clicks);
        Assert.Null(rig.Ui.CurrentSelected);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void A_canvas_with_higher_sorting_order_takes_the_pointer_first_and_invisible_canvases_none()
    {
        var rig = new UiRig();
        var low = rig.Button("low", 100, 300, 200, 80);
        var overlayEntity = rig.World.CreateEntity("Overlay");
        // With -1 the overlay falls behind the rig's own canvas although it was created later, so
        // sorting order counts before creation order.
        var overlay = overlayEntity.AddComponent(new Canvas { SortingOrder = -1 });
        var high = rig.Button("high", 100, 300, 200, 80, overlayEntity);

        Assert.Same(low, rig.Ui.SelectableAt(Inside));
        overlay.SortingOrder = 5;
        Assert.Same(high, rig.Ui.SelectableAt(Inside));
        overlay.Visible = false;
        Assert.Same(low, rig.Ui.SelectableAt(Inside));
        // With both canvases invisible nothing is left to hit, and the answer is null.
        rig.Canvas.Visible = false;
        Assert.Null(rig.Ui.SelectableAt(Inside));
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_disables_its_widgets()
    {
        var (rig, b, clicks) = OneButton();
        // Sits on the canvas entity, above the button, so the group's setting has to reach widgets
        // further down. The button's own Interactable stays true, yet its state reads Disabled.
        var group = rig.CanvasEntity.AddComponent(new CanvasGroup { Interactable = false });
        rig.Press(Inside); rig.Release();
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);

        group.Interactable = true;
        // The two switches work separately: a group may be interactable and still let the pointer
        // pass, in which case no widget is found at all.
        group.BlocksRaycasts = false;
        Assert.Null(rig.Ui.SelectableAt(Inside));
        group.BlocksRaycasts = true;
        rig.Press(Inside); rig.Release();
        Assert.Single(clicks);
    }

    [Fact]
    public void UI_works_at_time_scale_zero()
    {
        var (rig, b, clicks) = OneButton();
        rig.World.Time.TimeScale = 0f;
        // Time can start again only through this click, so it would stay at zero for good if UI
        // input depended on scaled time.
        b.OnClick.AddListener(() => rig.World.Time.TimeScale = 1f); // a resume button

        rig.Press(Inside);
        Assert.Same(b, rig.Ui.CurrentSelected);
        rig.Release();

        Assert.Single(clicks);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void Selection_is_visible_to_updates_in_the_same_frame_as_the_press()
    {
        var (rig, b, _) = OneButton();
        var probe = rig.World.CreateEntity("probe").AddComponent(new SelectionProbe());
        rig.Host.Step();
        // No Step follows before the probe is read, so the probe's Update must have seen the
        // selection in the frame that Press ran. If the UI took its input after the updates, the
        // probe would still hold null.
        rig.Press(Inside);
        Assert.Same(b, probe.SeenInUpdate);
    }

    private sealed class SelectionProbe : Component
    {
        public Selectable? SeenInUpdate;
        /// <summary>
        /// Reads the selection from inside the frame, which the test body cannot do because it runs
        /// between frames.
        /// </summary>
        public override void Update() => SeenInUpdate = UiSystem.Of(World).CurrentSelected;
    }

    [Fact]
    public void Hover_and_press_looks_tint_the_target_image()
    {
        var (rig, b, _) = OneButton();
        var image = b.GetComponent<Image>()!;
        var colors = ColorBlock.Default;

        Assert.Equal(colors.Normal, TintOf(rig));
        rig.Move(Inside);
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        // The tints are compared exactly, so each look must have reached its final colour by the
        // time it is drawn.
        Assert.Equal(colors.Highlighted, TintOf(rig));
        rig.Press(Inside);
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        Assert.Equal(colors.Pressed, TintOf(rig));
        rig.Release();
        // The pointer is still over the button after the release, so it has to leave before the
        // normal tint can return.
        rig.Move(Outside);
        Assert.Equal(colors.Normal, TintOf(rig));
        b.Interactable = false;
        Assert.Equal(colors.Disabled, TintOf(rig));
        image.Color = new Color(1, 0, 0, 1);
        // The state's tint is multiplied with the image's own colour and does not replace it, so a
        // red image stays red when disabled.
        Assert.Equal(new Color(1, 0, 0, 1) * colors.Disabled, TintOf(rig));
    }

    [Fact]
    public void Sprite_swap_shows_the_pressed_and_disabled_sprites()
    {
        var (rig, b, _) = OneButton();
        b.GetComponent<Image>()!.SpriteId = "ui/btn";
        b.Transition = SelectableTransition.SpriteSwap;
        // Just two states get a sprite. In the others the image's own "ui/btn" is drawn, as the
        // check after the release shows.
        b.Sprites = new SpriteState { Pressed = "ui/btn_down", Disabled = "ui/btn_off" };

        Assert.Equal("ui/btn", rig.Draw()[0].SpriteId);
        rig.Press(Inside);
        Assert.Equal("ui/btn_down", rig.Draw()[0].SpriteId);
        rig.Release();
        Assert.Equal("ui/btn", rig.Draw()[0].SpriteId);
        b.Interactable = false;
        Assert.Equal("ui/btn_off", rig.Draw()[0].SpriteId);
        // Swapping sprites takes the place of tinting: even the disabled button is drawn in plain
        // white.
        Assert.Equal(Color.White, rig.Draw()[0].Tint);
    }

    /// <summary>
    /// Takes the first draw item, so it suits rigs where the button's image is drawn first, as with
    /// the single button of OneButton.
    /// </summary>
    private static Color TintOf(UiRig rig) => rig.Draw()[0].Tint;

    [Fact]
    public void Listeners_run_in_order_and_a_failing_one_is_logged_without_stopping_the_rest()
    {
        // With rethrow off, the listener's exception ends up in the log. Otherwise it could reach
        // the test and end it before the third listener is checked.
        var rig = new UiRig(rethrow: false);
        var b = rig.Button("b", 100, 300, 200, 80);
        var calls = new List<int>();
        b.OnClick.AddListener(() => calls.Add(1));
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Clears the list while it is being run through. The current click must still finish, and
        // the next one finds no listeners.
        b.OnClick.AddListener(() => { calls.Add(3); b.OnClick.RemoveAllListeners(); });
        var cap = new CaptureLogSink();
        rig.World.Log.AddSink(cap);

        rig.Press(Inside); rig.Release();
        Assert.Equal(new[] { 1, 3 }, calls);
        Assert.True(cap.Contains("boom"));

        rig.Press(Inside); rig.Release();
        Assert.Equal(new[] { 1, 3 }, calls); // removed by the last listener
    }

    [Fact]
    public void Buttons_are_found_by_handler_name_or_entity_name_preferring_interactive_ones()
    {
        var rig = new UiRig();
        var handlers = new Handlers();
        // Bound to the same handler and created first, but not interactable, so the search by
        // handler name has to pass over it and return "shown".
        var hidden = rig.Button("BtnClassic", 0, 0, 10, 10).Bind(handlers.PressedButtonClassic);
        hidden.Interactable = false;
        var shown = rig.Button("BtnClassic2", 100, 300, 200, 80).Bind(handlers.PressedButtonClassic);
        var named = rig.Button("BtnPause", 400, 300, 200, 80);
        // The name can be set by hand, without a bound method, and the search finds it just the
        // same.
        named.HandlerName = "OnPauseGame";
        var lambda = rig.Button("BtnLambda", 700, 300, 200, 80);
        lambda.OnClick.AddListener(() => handlers.PressedButtonClassic());

        Assert.Equal("PressedButtonClassic", shown.HandlerName);
        Assert.Same(shown, rig.Ui.FindButtonByHandlerName("PressedButtonClassic"));
        Assert.Same(named, rig.Ui.FindButtonByHandlerName("OnPauseGame"));
        Assert.Null(rig.Ui.FindButtonByHandlerName("Missing"));
        Assert.Same(named, rig.Ui.FindButtonByEntityName("BtnPause"));
        // The search by entity name matches the whole name, so "BtnClassic2" is no rival, and it
        // returns a button even if that is not interactable.
        Assert.Same(hidden, rig.Ui.FindButtonByEntityName("BtnClassic"));

        // Clicking through the real pointer path at the reported centre reaches the handler.
        rig.Press(rig.Ui.GetScreenCentre(shown)); rig.Release();
        // One click on "shown" gives exactly 1, although two other buttons lead to the same
        // handler.
        Assert.Equal(1, handlers.Classic);
    }

    private sealed class Handlers
    {
        public int Classic;
        /// <summary>
        /// Bind takes the handler's name from this method, so renaming it means changing the
        /// strings in the test too.
        /// </summary>
        public void PressedButtonClassic() => Classic++;
    }
}
