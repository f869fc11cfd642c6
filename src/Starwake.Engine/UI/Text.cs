using System.Globalization;
using Starwake.Engine.Rendering;

namespace Starwake.Engine.UI;

/// <summary>
/// A text laid out in its rectangle by the renderer: font size in canvas units, horizontal and vertical alignment,
/// optional word wrap, and an optional shadow or outline drawn as offset copies beneath it.
/// </summary>
public sealed class Text : Graphic
{
    // The characters live in one of two places: a string set through Value, or the component's own buffer filled
    // by SetChars/SetNumber (then _value is null until someone reads Value). Texts that change during play (scores,
    // counters, summaries) use the buffer, so a change writes characters instead of making a new string.
    private string? _value = "";
    private char[] _buffer = [];
    private int _length;

    public Text() => RaycastTarget = false;

    /// <summary>
    /// The text; null reads back as empty. After <see cref="SetChars"/> or <see cref="SetNumber"/> the first read
    /// makes a string of the characters (once per change), so readers outside play keep working unchanged.
    /// </summary>
    public string Value { get => _value ??= new string(_buffer, 0, _length); set => _value = value ?? ""; }

    /// <summary>The characters shown now, whichever way they were set; reading them allocates nothing.</summary>
    public ReadOnlySpan<char> Chars => _value != null ? _value.AsSpan() : _buffer.AsSpan(0, _length);

    /// <summary>
    /// Shows <paramref name="chars"/>, copied into a buffer the component owns and reuses: once the buffer has grown
    /// to the longest text shown, a change allocates nothing. The same characters again change nothing (a string
    /// made of them by <see cref="Value"/> stays the one returned).
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars)) return;
        if (_buffer.Length < chars.Length)
        {
            // Copied before the old buffer goes: the characters may come from it.
            var grown = new char[Math.Max(chars.Length, Math.Max(16, _buffer.Length * 2))];
            chars.CopyTo(grown);
            _buffer = grown;
        }
        else chars.CopyTo(_buffer);
        _length = chars.Length;
        _value = null;
    }

    /// <summary>
    /// Grows the buffer to hold <paramref name="capacity"/> characters now (while building the screens), so the first
    /// <see cref="SetChars"/> or <see cref="SetNumber"/> of a text at most that long allocates nothing either.
    /// </summary>
    public void ReserveChars(int capacity)
    {
        if (_buffer.Length >= capacity) return;
        var grown = new char[capacity];
        _buffer.AsSpan(0, _length).CopyTo(grown);
        _buffer = grown;
    }

    /// <summary>Shows <paramref name="value"/> in decimal digits (invariant culture, as <c>ToString</c> writes it) without a new string.</summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        SetChars(digits[..length]);
    }

    /// <summary>Glyph size in canvas units (before scale).</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    public TextEffect Effect { get; set; } = TextEffect.None;

    /// <summary>Colour of the shadow or outline (its alpha is multiplied by the text's).</summary>
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Offset of the shadow (x right, y up), or the outline's thickness (absolute values), in canvas units.</summary>
    public Vec2 EffectDistance { get; set; } = new(3f, -3f);

    /// <summary>The input field that shows its caret in this text, if any.</summary>
    internal InputField? CaretOwner;

    internal override void Emit(DrawList list, in UiFrame frame, float groupAlpha, int order, UiSystem ui)
    {
        var tint = DrawTint(groupAlpha);
        if (tint.A <= 0f) return;
        var rect = frame.WorldRect;
        float scale = frame.Matrix.ScaleY;
        float size = FontSize * scale;
        if (Chars.Length > 0)
        {
            if (Effect != TextEffect.None)
            {
                var ec = EffectColor;
                ec.A *= tint.A;
                Vec2 d = EffectDistance * scale;
                if (Effect == TextEffect.Shadow) Add(list, rect, d, size, ec, order, frame);
                else
                {
                    float dx = MathF.Abs(d.X), dy = MathF.Abs(d.Y);
                    Add(list, rect, new Vec2(-dx, 0), size, ec, order, frame);
                    Add(list, rect, new Vec2(dx, 0), size, ec, order, frame);
                    Add(list, rect, new Vec2(0, -dy), size, ec, order, frame);
                    Add(list, rect, new Vec2(0, dy), size, ec, order, frame);
                }
            }
            Add(list, rect, Vec2.Zero, size, tint, order, frame);
        }
        if (CaretOwner != null && CaretOwner.TextComponent == this && CaretOwner.CaretVisible)
            CaretOwner.EmitCaret(list, rect, size, scale, groupAlpha, order, ui);
    }

    private void Add(DrawList list, UiRect rect, Vec2 offset, float size, Color tint, int order, in UiFrame frame)
    {
        ref var it = ref list.Add();
        it.Kind = DrawKind.Text;
        it.Space = DrawSpace.Screen;
        it.Order = order;
        // A string is handed over as it is; buffered characters as a view of the buffer (valid until the next change,
        // which a frame makes only after the list it drew from is done).
        if (_value != null) { it.Text = _value; it.TextChars = default; }
        else { it.Text = null; it.TextChars = new ReadOnlyMemory<char>(_buffer, 0, _length); }
        it.Position = rect.Min + offset;
        it.Size = rect.Size;
        it.Rotation = frame.Matrix.RotationDegrees;
        it.Width = size;
        it.Align = Align;
        it.VAlign = VAlign;
        it.Wrap = Wrap;
        it.Tint = tint;
    }
}
