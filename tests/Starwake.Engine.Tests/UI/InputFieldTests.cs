/*
 * Checks how a text field takes focus, edits its text and draws its caret, by driving a whole UI
 * rig with pointer, text and key input. NameInput builds a new rig and field for each test, so no
 * mutable state passes between them. Focus has to come first, through a press on FieldCentre or
 * through ActivateInputField, because text typed without it is dropped. Type then feeds characters
 * and runs a frame, after which the asserts read the field, its listeners or the draw list.
 */
using Starwake.Engine.Input;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;

namespace Starwake.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Middle of the box that NameInput places: 340 + 400 / 2 = 540 and 960 + 80 / 2 = 1000. If the
    /// box moves, this point must move with it.
    /// </summary>
    private static readonly Vec2 FieldCentre = new(540, 1000);

    /// <summary>
    /// A limit of 0 leaves the length open: tests that rely on it type up to five characters and
    /// lose none.
    /// </summary>
    private static (UiRig rig, InputField field, Text text, Text placeholder) NameInput(int limit = 0)
    {
        var rig = new UiRig();
        var e = rig.Box("NameInput", 340, 960, 400, 80);
        e.AddComponent(new Image());
        var text = rig.World.CreateEntity("Text", e).AddComponent(new Text { Align = TextAlign.Left });
        text.Entity.AddComponent(new RectTransform().Stretch());
        var ph = rig.World.CreateEntity("Placeholder", e).AddComponent(new Text { Value = "Enter name..." });
        ph.Entity.AddComponent(new RectTransform().Stretch());
        var field = e.AddComponent(new InputField { TextComponent = text, Placeholder = ph, CharacterLimit = limit });
        return (rig, field, text, ph);
    }

    /// <summary>
    /// The step after feeding gives the field a frame in which to read the characters, so callers
    /// can assert straight away.
    /// </summary>
    private static void Type(UiRig rig, string s)
    {
        rig.World.Input.FeedText(s);
        rig.Host.Step();
    }

    [Fact]
    public void A_press_focuses_the_field_and_typing_enters_text_at_the_caret()
    {
        var (rig, field, text, ph) = NameInput();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        Type(rig, "ignored"); // no focus yet
        Assert.Equal("", field.Text);

        rig.Press(FieldCentre); rig.Release();
        Assert.True(field.IsFocused);
        Assert.Same(field, rig.Ui.FocusedField);
        Type(rig, "Ace");
        // Of the three characters just r survives, and the batch raises one change event, so the
        // list gains "Acer" and nothing else.
        Type(rig, "\tr\n"); // control characters are not text

        Assert.Equal("Acer", field.Text);
        Assert.Equal("Acer", text.Value);
        Assert.False(ph.Enabled);
        Assert.Equal(4, field.CaretPosition);
        Assert.Equal(new[] { "Ace", "Acer" }, changes);
    }

    [Fact]
    public void The_character_limit_cuts_typing_and_code()
    {
        var (rig, field, _, _) = NameInput(limit: 5);
        field.ActivateInputField();
        Type(rig, "abc");
        // Three characters are in and five are allowed, so d and e still fit and fgh is dropped.
        Type(rig, "defgh");
        Assert.Equal("abcde", field.Text);
        Type(rig, "x");
        Assert.Equal("abcde", field.Text);

        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
        // Lowering the limit trims the text already held, with no new assignment: 01234 becomes
        // 012.
        field.CharacterLimit = 3;
        Assert.Equal("012", field.Text);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_delete()
    {
        var (rig, field, _, ph) = NameInput();
        field.ActivateInputField();
        Type(rig, "pilot");

        rig.Host.PressKey(Key.Backspace);
        Assert.Equal("pilo", field.Text);
        rig.Host.PressKey(Key.Home);
        // With the caret at 0, Delete takes the character after it, the p, and the caret stays
        // where it is.
        rig.Host.PressKey(Key.Delete);
        Assert.Equal("ilo", field.Text);
        rig.Host.PressKey(Key.Right);
        // Right moved the caret to 1, so the X lands between i and l and leaves the caret at 2,
        // two Left presses from the start.
        Type(rig, "X");
        Assert.Equal("iXlo", field.Text);
        rig.Host.PressKey(Key.Left);
        rig.Host.PressKey(Key.Left);
        rig.Host.PressKey(Key.Backspace); // at 0: nothing
        Assert.Equal("iXlo", field.Text);
        Assert.Equal(0, field.CaretPosition);
        rig.Host.PressKey(Key.End);
        // Four characters are left, so the last two presses also cover Backspace on an empty
        // field.
        for (int i = 0; i < 6; i++) rig.Host.PressKey(Key.Backspace);
        Assert.Equal("", field.Text);
        Assert.True(ph.Enabled);
    }

    /// <summary>
    /// U+1F680 is one code point but two UTF-16 chars; removing a single char would leave half a
    /// pair in the string.
    /// </summary>
    [Fact]
    public void Backspace_removes_a_whole_surrogate_pair()
    {
        var (rig, field, _, _) = NameInput();
        field.ActivateInputField();
        Type(rig, "a\U0001F680");
        rig.Host.PressKey(Key.Backspace);
        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void Enter_ends_the_edit_and_a_press_elsewhere_takes_the_keyboard_away()
    {
        var (rig, field, _, _) = NameInput();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        rig.Press(FieldCentre); rig.Release();
        Type(rig, "Nova");
        rig.Host.PressKey(Key.Enter);
        Assert.Equal(new[] { "Nova" }, ended);
        Assert.False(field.IsFocused);
        Type(rig, "zz");
        Assert.Equal("Nova", field.Text);

        rig.Press(FieldCentre); rig.Release();
        Assert.True(field.IsFocused);
        // The point lies outside the field's box. Losing focus this way also ends the edit, so
        // OnEndEdit fires a second time although the text is still Nova.
        rig.Press(new Vec2(50, 50)); rig.Release();
        Assert.False(field.IsFocused);
        Assert.Null(rig.Ui.FocusedField);
        Assert.Equal(new[] { "Nova", "Nova" }, ended);
    }

    [Fact]
    public void Hiding_the_field_drops_the_focus()
    {
        var (rig, field, _, _) = NameInput();
        field.ActivateInputField();
        // No frame is stepped before the asserts: both the field's own state and the UI's record
        // of the focused field must clear at once.
        field.Entity.SetActive(false);
        Assert.False(field.IsFocused);
        Assert.Null(rig.Ui.FocusedField);
    }

    [Fact]
    public void The_caret_blinks_on_unscaled_time_even_at_time_scale_zero()
    {
        var (rig, field, _, _) = NameInput();
        rig.World.Time.TimeScale = 0f;
        field.CaretBlinkRate = 1f; // lit 0.5 s, dark 0.5 s
        rig.Press(FieldCentre); rig.Release();
        Type(rig, "ab");

        Assert.True(field.CaretVisible);
        Assert.Equal(1, CaretLines(rig));
        // Typing starts the blink in its lit half, so 0.6 s falls in the dark half (0.5 to 1.0)
        // and a further 0.5 s, at about 1.1, in the next lit one.
        rig.Host.StepSeconds(0.6f);
        Assert.False(field.CaretVisible);
        Assert.Equal(0, CaretLines(rig));
        rig.Host.StepSeconds(0.5f);
        Assert.True(field.CaretVisible);

        rig.Host.StepSeconds(0.1f);
        rig.Host.PressKey(Key.Left); // an edit relights the caret at once
        Assert.True(field.CaretVisible);
    }

    [Fact]
    public void The_caret_line_sits_after_the_text_before_it()
    {
        var (rig, field, text, _) = NameInput();
        text.FontSize = 40;
        rig.Ui.Metrics = new FixedMetrics(10f);
        field.ActivateInputField();
        Type(rig, "abcd");
        rig.Host.PressKey(Key.Left);
        // A rate of 0 leaves the caret line drawn, so the count below does not depend on the
        // moment of drawing.
        field.CaretBlinkRate = 0f;

        var list = rig.Draw();
        int found = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Kind != DrawKind.Line) continue;
            found++;
            Assert.Equal(340f + 3 * 10f, list[i].Position.X, 3); // left aligned, three glyphs before the caret
            Assert.Equal(340f + 3 * 10f, list[i].End.X, 3);
            Assert.True(list[i].End.Y > list[i].Position.Y);
        }
        Assert.Equal(1, found);
    }

    /// <summary>
    /// Counts line items in a new draw; the caret is what yields them here, so the result is 1 when
    /// lit and 0 when dark.
    /// </summary>
    private static int CaretLines(UiRig rig)
    {
        var list = rig.Draw();
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].Kind == DrawKind.Line) n++;
        return n;
    }

    /// <summary>
    /// Gives each char the same width whatever the font size, which turns the caret position into
    /// plain arithmetic. Sprite sizes are reported as unknown.
    /// </summary>
    private sealed class FixedMetrics(float perChar) : IUiMetrics
    {
        public float MeasureText(ReadOnlySpan<char> text, float fontSize) => text.Length * perChar;
        public bool TryGetSpriteSize(string spriteId, out Vec2 size) { size = default; return false; }
    }

    [Fact]
    public void A_non_interactable_field_does_not_take_the_keyboard()
    {
        var (rig, field, _, _) = NameInput();
        field.Interactable = false;
        rig.Press(FieldCentre); rig.Release();
        Assert.False(field.IsFocused);
    }
}
