using Starwake.Engine.Input;
using Starwake.Engine.Rendering;

namespace Starwake.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it gives it the keyboard (a press elsewhere takes it away); typed text goes in at
/// the caret up to <see cref="CharacterLimit"/>; Backspace, Delete, Left, Right, Home and End edit and move the caret;
/// Enter ends the edit (<see cref="OnEndEdit"/>). The caret blinks on unscaled time. The placeholder shows while the
/// text is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private int _caret;
    private int _limit;
    private Text? _textComponent;
    private Text? _placeholder;
    private float _blinkStart;

    /// <summary>Fired with the new text whenever it changes, from typing or from code.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Fired with the text when the edit ends: Enter, or losing the keyboard.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The text; longer values are cut to the limit. Setting a different text fires <see cref="OnValueChanged"/>.</summary>
    public string Text
    {
        get => _text;
        set => Set(value, true);
    }

    /// <summary>Most characters the field takes; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            if (_limit > 0 && _text.Length > _limit) Set(_text, true);
        }
    }

    /// <summary>Caret index, 0…Text.Length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); RestartBlink(); }
    }

    /// <summary>The text widget showing the entry (and the caret).</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            if (_textComponent != null && _textComponent.CaretOwner == this) _textComponent.CaretOwner = null;
            _textComponent = value;
            if (value != null) value.CaretOwner = this;
            Show();
        }
    }

    /// <summary>The text shown while the entry is empty.</summary>
    public Text? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; Show(); }
    }

    /// <summary>Blinks per second; 0 keeps the caret steady.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 3f;

    public Color CaretColor { get; set; } = Color.White;

    /// <summary>True while the field has the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>True when the caret is drawn now (focused, in the lit half of its blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || !IsAttached) return false;
            if (CaretBlinkRate <= 0f) return true;
            float period = 1f / CaretBlinkRate;
            float t = World.Time.UnscaledTime - _blinkStart;
            return t % period < period * 0.5f;
        }
    }

    public void SetTextWithoutNotify(string value) => Set(value, false);

    /// <summary>Gives the field the keyboard, caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsAttached) return;
        UiSystem.Of(World).Focus(this);
    }

    /// <summary>Takes the keyboard away; fires <see cref="OnEndEdit"/> when the field had it.</summary>
    public void DeactivateInputField()
    {
        if (!IsAttached) return;
        UiSystem.Of(World).Unfocus(this, true);
    }

    internal void SetFocused(bool focused)
    {
        IsFocused = focused;
        if (focused) { _caret = _text.Length; RestartBlink(); }
    }

    internal void EndEdit() => OnEndEdit.Dispatch(World, this, "end edit", _text);

    /// <summary>A confirm key on the focused field gives it the keyboard, as a tap does.</summary>
    internal override void Submit()
    {
        if (IsInteractable()) ActivateInputField();
    }

    private void RestartBlink()
    {
        if (IsAttached) _blinkStart = World.Time.UnscaledTime;
    }

    private void Set(string? value, bool notify)
    {
        value ??= "";
        if (_limit > 0 && value.Length > _limit) value = value.Substring(0, _limit);
        if (value == _text) return;
        _text = value;
        if (_caret > _text.Length) _caret = _text.Length;
        Show();
        if (notify) OnValueChanged.Dispatch(IsAttached ? World : null, this, "value changed", _text);
    }

    private void Show()
    {
        if (_textComponent != null) _textComponent.Value = _text;
        if (_placeholder != null) _placeholder.Enabled = _text.Length == 0;
    }

    public override void OnEnable() => Show();

    public override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) UiSystem.Of(World).Unfocus(this, false);
    }

    internal override void PointerDown(Vec2 canvasPoint)
    {
        if (!IsInteractable()) return;
        if (!IsFocused) UiSystem.Of(World).Focus(this);
        else RestartBlink();
    }

    /// <summary>Applies this frame's typed text and editing keys. Returns true when Enter ended the edit.</summary>
    internal bool HandleKeyboard(InputState input)
    {
        string typed = input.TypedText;
        if (typed.Length > 0) Insert(typed);
        if (input.IsKeyDown(Key.Backspace) && _caret > 0)
        {
            int from = StepBack(_caret);
            Remove(from, _caret - from);
            _caret = from;
        }
        if (input.IsKeyDown(Key.Delete) && _caret < _text.Length) Remove(_caret, StepForward(_caret) - _caret);
        if (input.IsKeyDown(Key.Left)) CaretPosition = StepBack(_caret);
        if (input.IsKeyDown(Key.Right)) CaretPosition = StepForward(_caret);
        if (input.IsKeyDown(Key.Home)) CaretPosition = 0;
        if (input.IsKeyDown(Key.End)) CaretPosition = _text.Length;
        return input.IsKeyDown(Key.Enter);
    }

    private void Insert(string typed)
    {
        // Only printable characters; line breaks, tabs and backspace characters are keys, not text.
        var sb = new System.Text.StringBuilder(typed.Length);
        foreach (char c in typed)
            if (!char.IsControl(c)) sb.Append(c);
        if (sb.Length == 0) return;
        if (_limit > 0)
        {
            int room = _limit - _text.Length;
            if (room <= 0) return;
            if (sb.Length > room)
            {
                int cut = room;
                if (char.IsHighSurrogate(sb[cut - 1])) cut--; // never split a surrogate pair
                sb.Length = cut;
                if (cut == 0) return;
            }
        }
        int at = Math.Clamp(_caret, 0, _text.Length);
        int added = sb.Length;
        Set(_text.Insert(at, sb.ToString()), true);
        _caret = Math.Min(at + added, _text.Length);
        RestartBlink();
    }

    private void Remove(int from, int count)
    {
        if (count <= 0) return;
        Set(_text.Remove(from, count), true);
        RestartBlink();
    }

    private int StepBack(int i)
    {
        if (i <= 0) return 0;
        i--;
        if (i > 0 && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i--;
        return i;
    }

    private int StepForward(int i)
    {
        if (i >= _text.Length) return _text.Length;
        i++;
        if (i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i++;
        return i;
    }

    /// <summary>A vertical line at the caret inside the text's rectangle, placed with the host's text metrics.</summary>
    internal void EmitCaret(DrawList list, UiRect rect, float fontSize, float scale, float groupAlpha, int order, UiSystem ui)
    {
        var tc = _textComponent!;
        var m = ui.Metrics;
        float full = m.MeasureText(_text.AsSpan(), fontSize);
        float before = m.MeasureText(_text.AsSpan(0, Math.Min(_caret, _text.Length)), fontSize);
        float x0 = tc.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - full,
            _ => rect.X + (rect.Width - full) * 0.5f,
        };
        float lineH = fontSize * m.LineHeight;
        float top = tc.VAlign switch
        {
            TextVAlign.Top => rect.Y + rect.Height,
            TextVAlign.Bottom => rect.Y + lineH,
            _ => rect.Y + (rect.Height + lineH) * 0.5f,
        };
        var c = CaretColor;
        c.A *= groupAlpha;
        ref var it = ref list.Add();
        it.Kind = DrawKind.Line;
        it.Space = DrawSpace.Screen;
        it.Order = order;
        it.Position = new Vec2(x0 + before, top - lineH);
        it.End = new Vec2(x0 + before, top);
        it.Width = CaretWidth * scale;
        it.Tint = c;
    }
}
