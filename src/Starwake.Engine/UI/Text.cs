using Starwake.Engine.Rendering;

namespace Starwake.Engine.UI;

/// <summary>
/// A text laid out in its rectangle by the renderer: font size in canvas units, horizontal and vertical alignment,
/// optional word wrap, and an optional shadow or outline drawn as offset copies beneath it.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text() => RaycastTarget = false;

    /// <summary>The text; null reads back as empty.</summary>
    public string Value { get => _value; set => _value = value ?? ""; }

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
        if (_value.Length > 0)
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
        it.Text = _value;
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
