/*
 * Feeds keys and pad buttons to a UiRig and checks which widget holds the focus ring, what a
 * confirm or back press does, and whether the game still sees the action afterwards. Input takes
 * effect when a frame runs: FeedKeyPress and FeedPadButton need a Host.Step after them, while
 * Host.PressKey is used without one. Most tests start from Grid, which has already run a frame so
 * that the ring has its starting place. Actions used by the UI are taken from the game, and
 * several tests check that through IsActionDown.
 */
using Starwake.Engine.Input;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;

namespace Starwake.Engine.Tests.UI;

/// <summary>The focus ring without a pointer: where it starts, how the directions move it, confirm, back, dialogs.</summary>
public class FocusNavigationTests
{
    // A 3 × 2 grid (a b c / d e f) and a wide button under it.
    private static (UiRig Rig, Dictionary<string, Button> B, List<string> Clicks) Grid()
    {
        var rig = new UiRig();
        var b = new Dictionary<string, Button>();
        var clicks = new List<string>();
        // Every button adds its own name to the shared list, so the list shows which buttons were
        // clicked and in what order.
        void Add(string n, float x, float y, float w = 200f)
        {
            var button = rig.Button(n, x, y, w, 100f);
            button.OnClick.AddListener(() => clicks.Add(n));
            b[n] = button;
        }
        // y grows upwards: the row at 1200 is above the row at 1000, so Down leads from a to d.
        Add("a", 100, 1200); Add("b", 400, 1200); Add("c", 700, 1200);
        Add("d", 100, 1000); Add("e", 400, 1000); Add("f", 700, 1000);
        // Spans x 100 to 900 with its centre at 500, the same as e (400 + 200 / 2). That is why Up
        // from here leads to e and not to d or f.
        Add("wide", 100, 700, 800);
        // Without this frame no widget would have been given the ring yet. It goes to a, which the
        // empty path in the theory relies on.
        rig.Host.Step();
        return (rig, b, clicks);
    }

    private static string Name(UiRig rig) => rig.Ui.Focused?.Entity.Name ?? "none";

    [Theory]
    [InlineData("", "a")]
    [InlineData("R", "b")]
    [InlineData("RR", "c")]
    [InlineData("RRR", "c")]      // no wrap
    [InlineData("D", "d")]
    [InlineData("RD", "e")]
    [InlineData("RDD", "wide")]
    [InlineData("RDDU", "e")]
    [InlineData("DDUR", "f")]    // wide → e (straight above) → f
    [InlineData("L", "a")]
    [InlineData("U", "a")]
    [InlineData("RRDL", "e")]
    public void Directions_move_the_ring_to_the_nearest_widget_that_way(string path, string expected)
    {
        var (rig, _, _) = Grid();
        // One key per frame, so each move starts where the last one ended. "DDUR" goes a, d, wide,
        // e, f.
        foreach (char c in path)
        {
            rig.World.Input.FeedKeyPress(c switch { 'R' => Key.Right, 'L' => Key.Left, 'U' => Key.Up, _ => Key.Down });
            rig.Host.Step();
        }
        Assert.Equal(expected, Name(rig));
        Assert.True(rig.Ui.FocusRingVisible);
        Assert.True(rig.Ui.Focused!.ShowsFocusRing);
        Assert.Equal(SelectionState.Highlighted, rig.Ui.Focused.CurrentState);
    }

    [Fact]
    public void An_explicit_neighbour_wins_over_the_nearest_and_is_skipped_while_it_is_unreachable()
    {
        var (rig, b, _) = Grid();
        // The nearest widget below a is d, so landing on f proves that the explicit link was used.
        b["a"].NavigateDown = b["f"];
        rig.Host.PressKey(Key.Down);
        Assert.Equal("f", Name(rig));
        rig.Host.PressKey(Key.Up);
        Assert.Equal("c", Name(rig)); // no explicit way back: the nearest
        b["c"].NavigateLeft = b["a"];
        // The explicit target is now disabled. The move falls back to the nearest widget on the
        // left, b, and is not lost.
        b["a"].Interactable = false;
        rig.Host.PressKey(Key.Left);
        Assert.Equal("b", Name(rig));
    }

    [Fact]
    public void Confirm_presses_the_focused_button_and_the_pad_works_the_same()
    {
        var (rig, _, clicks) = Grid();
        rig.Host.PressKey(Key.Right);
        rig.Host.PressKey(Key.Enter);
        Assert.Equal(["b"], clicks);
        rig.World.Input.FeedPadConnected(true);
        rig.World.Input.FeedPadButton(PadButton.DpadDown, true);
        rig.Host.Step();
        // The direction is let go in the same frame as A goes down, so this frame holds a confirm
        // and no further move. The ring went from b down to e, and e is clicked.
        rig.World.Input.FeedPadButton(PadButton.DpadDown, false);
        rig.World.Input.FeedPadButton(PadButton.A, true);
        rig.Host.Step();
        Assert.Equal(["b", "e"], clicks);
        Assert.False(rig.World.Input.IsActionDown(InputAction.Confirm)); // taken by the button
    }

    [Fact]
    public void A_widget_marked_as_default_takes_the_ring_first_and_hidden_or_unnavigable_ones_never()
    {
        var rig = new UiRig();
        var top = rig.Button("top", 100, 1500, 200, 100);
        top.Navigable = false;
        var off = rig.Button("off", 100, 1300, 200, 100);
        off.Interactable = false;
        var x = rig.Button("x", 100, 1100, 200, 100);
        var y = rig.Button("y", 400, 900, 200, 100);
        // The default beats x, which lies higher and was created earlier.
        y.DefaultFocus = true;
        rig.Host.Step();
        Assert.Same(y, rig.Ui.Focused);
        rig.Host.PressKey(Key.Up);
        Assert.Same(x, rig.Ui.Focused);
        rig.Host.PressKey(Key.Up);
        // Above x there are just the disabled and the unnavigable button, so the ring stays where
        // it is.
        Assert.Same(x, rig.Ui.Focused);
        // The default decides where the ring starts but not the order of the candidates: x still
        // comes before y.
        Assert.Equal([x, y], rig.Ui.FocusCandidates());
    }

    [Fact]
    public void A_dialog_keeps_the_ring_to_itself_and_it_returns_when_the_dialog_closes()
    {
        var (rig, b, clicks) = Grid();
        rig.Host.PressKey(Key.Right);
        var dialog = rig.Box("dialog", 0, 0, 1080, 1920);
        // The backdrop covers the whole area and is drawn after the grid, which is what puts the
        // grid's buttons out of reach for the ring, too.
        dialog.AddComponent(new Image()); // a backdrop that takes the pointer
        var ok = rig.Button("ok", 200, 300, 300, 100, dialog);
        var cancel = rig.Button("cancel", 600, 300, 300, 100, dialog);
        // Marks the button that a back press triggers. The ring is on ok at that moment, so the
        // press does not depend on focus.
        cancel.AnswersBack = true;
        int cancelled = 0;
        cancel.OnClick.AddListener(() => { cancelled++; dialog.SetActive(false); });
        rig.Host.Step();
        Assert.Same(ok, rig.Ui.Focused);
        Assert.Equal([ok, cancel], rig.Ui.FocusCandidates());
        Assert.False(rig.Ui.IsOnTop(b["b"]));
        rig.Host.PressKey(Key.Up); // nothing of the dialog above: stays
        Assert.Same(ok, rig.Ui.Focused);

        rig.Host.PressKey(Key.Escape); // back presses the dialog's back button, wherever the ring is
        Assert.Equal(1, cancelled);
        // Escape was used up by the dialog, so the game must not open its pause on the same press.
        Assert.False(rig.World.Input.IsActionDown(InputAction.Pause));
        // The dialog closed during the last frame, and one more frame lets the ring find its new
        // place. It goes to a, not back to b where it was before the dialog.
        rig.Host.Step();
        Assert.True(rig.Ui.IsOnTop(b["b"]));
        Assert.Equal("a", Name(rig)); // a fresh start on the screen in front
        Assert.Empty(clicks);
    }

    [Fact]
    public void Back_without_a_back_button_is_left_for_the_game()
    {
        var (rig, _, clicks) = Grid();
        rig.World.Input.FeedKeyPress(Key.Backspace);
        rig.Host.Step();
        // No button in the grid answers back, so the action is not consumed and stays down for the
        // game to handle.
        Assert.True(rig.World.Input.IsActionDown(InputAction.Back));
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_the_next_key_shows_it_again_without_acting()
    {
        var (rig, b, clicks) = Grid();
        rig.Host.Tap(new Vec2(500, 1050)); // e
        Assert.Equal(["e"], clicks);
        Assert.False(rig.Ui.FocusRingVisible);
        Assert.False(b["e"].ShowsFocusRing);
        // After pointer use the first key merely brings the ring back, on the widget that was
        // tapped. The second Enter is the one that clicks, so the list grows from one "e" to two.
        rig.Host.PressKey(Key.Enter);
        Assert.Equal(["e"], clicks);
        Assert.True(rig.Ui.FocusRingVisible);
        Assert.Equal("e", Name(rig));
        rig.Host.PressKey(Key.Enter);
        Assert.Equal(["e", "e"], clicks);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_instead_of_the_ring()
    {
        var rig = new UiRig();
        var e = rig.Box("slider", 100, 1000, 600, 40);
        e.AddComponent(new Image());
        var slider = e.AddComponent(new Slider { Value = 0.5f });
        var below = rig.Button("below", 100, 800, 200, 100);
        rig.Host.Step();
        Assert.Same(slider, rig.Ui.Focused);
        rig.Host.PressKey(Key.Right);
        // One press moves the value by 0.1, from 0.5 to 0.6. Two presses of A, which acts as left,
        // bring it down to 0.4. Comparing to four decimals allows for float rounding.
        Assert.Equal(0.6f, slider.Value, 4);
        rig.Host.PressKey(Key.A);
        rig.Host.PressKey(Key.A);
        Assert.Equal(0.4f, slider.Value, 4);
        // The slider uses left and right for itself, but up and down still move the ring.
        rig.Host.PressKey(Key.Down);
        Assert.Same(below, rig.Ui.Focused);
    }

    [Fact]
    public void A_field_takes_typed_text_and_its_letters_do_not_move_the_ring()
    {
        var rig = new UiRig();
        var box = rig.Box("field", 100, 1000, 600, 100);
        box.AddComponent(new Image());
        var text = rig.Box("text", 0, 0, 600, 100, box).AddComponent(new Text());
        var field = box.AddComponent(new InputField { TextComponent = text });
        var ok = rig.Button("ok", 100, 800, 200, 100);
        rig.Host.Step();
        Assert.Same(field, rig.Ui.Focused);
        rig.Host.PressKey(Key.Enter); // confirm gives the field the keyboard
        Assert.Same(field, rig.Ui.FocusedField);
        // The letters arrive both as text and as key presses. They must be entered once, giving
        // "sad", and must not move the ring to the button below.
        rig.World.Input.FeedText("sad");
        rig.World.Input.FeedKeyPress(Key.S);
        rig.World.Input.FeedKeyPress(Key.D);
        rig.Host.Step();
        Assert.Equal("sad", field.Text);
        Assert.Same(field, rig.Ui.Focused);
        rig.Host.PressKey(Key.Backspace);
        Assert.Equal("sa", field.Text);
        rig.Host.PressKey(Key.Enter); // ends the edit, does not reopen it
        Assert.Null(rig.Ui.FocusedField);
        // With the edit ended, the direction keys belong to the ring again.
        rig.Host.PressKey(Key.Down);
        Assert.Same(ok, rig.Ui.Focused);
    }

    [Fact]
    public void While_navigation_is_suspended_every_press_is_taken_from_the_game()
    {
        var (rig, _, clicks) = Grid();
        rig.Ui.NavigationSuspended = true;
        // Back, confirm and a direction in one frame: none may move the ring, click a button or
        // reach the game as an action.
        rig.World.Input.FeedKeyPress(Key.Escape);
        rig.World.Input.FeedKeyPress(Key.Enter);
        rig.World.Input.FeedKeyPress(Key.Right);
        rig.Host.Step();
        Assert.Equal("a", Name(rig));
        Assert.Empty(clicks);
        foreach (var a in InputBindings.Actions) Assert.False(rig.World.Input.IsActionDown(a));
        Assert.True(rig.World.Input.IsKeyDown(Key.Escape)); // the raw key is still there for the listener
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focused_widget_with_the_chosen_sprite()
    {
        var (rig, b, _) = Grid();
        rig.Ui.FocusRingSprite = "ring";
        // The padding is added on every side: a 200 by 100 button gives a ring of 220 by 120. The
        // position is the button's centre, (100 + 100, 1200 + 50).
        rig.Ui.FocusRingPadding = 10f;
        // A widget's own sprite takes the place of the general one while the ring is on it, so
        // "ring" must vanish from the list.
        b["b"].FocusRingSprite = "round";
        // Without nine-slice the ring is drawn as a square on the longer side, 220 by 220 and not
        // 220 by 120, so a round sprite is not squashed.
        b["b"].FocusRingNineSlice = false;
        var list = rig.Draw();
        var ring = Assert.Single(Items(list), i => i.SpriteId == "ring");
        Assert.Equal(new Vec2(200f, 1250f), ring.Position);
        Assert.Equal(new Vec2(220f, 120f), ring.Size);
        Assert.True(ring.NineSlice);
        rig.Host.PressKey(Key.Right);
        list = rig.Draw();
        var round = Assert.Single(Items(list), i => i.SpriteId == "round");
        Assert.Equal(new Vec2(220f, 220f), round.Size);
        Assert.DoesNotContain(Items(list), i => i.SpriteId == "ring");
    }

    /// <summary>
    /// Copies the draw list into an array through its count and indexer, which gives the collection
    /// asserts a sequence to search.
    /// </summary>
    private static DrawItem[] Items(Engine.Rendering.DrawList list)
    {
        var items = new DrawItem[list.Count];
        for (int i = 0; i < list.Count; i++) items[i] = list[i];
        return items;
    }
}
