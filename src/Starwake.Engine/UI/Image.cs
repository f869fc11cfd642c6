using Starwake.Engine.Rendering;

namespace Starwake.Engine.UI;

/// <summary>
/// A sprite stretched over its rectangle, tinted, optionally drawn as a nine-slice, cut to a fill amount, or kept at
/// the sprite's aspect ratio. A null sprite id draws a flat rectangle of the tint.
/// </summary>
public class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>Atlas sprite id; null for a flat rectangle.</summary>
    public string? SpriteId { get; set; }

    /// <summary>How the fill amount cuts the image; None draws it whole.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Where the fill starts (left, bottom, or 12 o'clock clockwise).</summary>
    public ImageFillOrigin FillOrigin { get; set; } = ImageFillOrigin.Default;

    /// <summary>0…1; any other value is clamped into that range (a negative amount shows an empty bar).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draw with fixed-size borders and a stretched middle (the sprite's slice borders).</summary>
    public bool NineSlice { get; set; }

    /// <summary>Fit the sprite inside the rectangle at its own aspect ratio (needs sprite sizes from <see cref="IUiMetrics"/>).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The sprite the image is drawn with now (a widget state may swap it).</summary>
    public string? DisplayedSpriteId => StateSprite ?? SpriteId;

    internal override void Emit(DrawList list, in UiFrame frame, float groupAlpha, int order, UiSystem ui)
    {
        var tint = DrawTint(groupAlpha);
        if (tint.A <= 0f) return;
        Vec2 size = new(frame.Size.X * frame.Matrix.ScaleX, frame.Size.Y * frame.Matrix.ScaleY);
        string? sprite = DisplayedSpriteId;
        if (PreserveAspect && sprite != null && ui.Metrics.TryGetSpriteSize(sprite, out var native) && native.X > 0f && native.Y > 0f)
        {
            float k = MathF.Min(size.X / native.X, size.Y / native.Y);
            size = new Vec2(native.X * k, native.Y * k);
        }
        ref var it = ref list.Add();
        it.Kind = DrawKind.Sprite;
        it.Space = DrawSpace.Screen;
        it.Order = order;
        it.SpriteId = sprite;
        it.Position = frame.WorldCenter;
        it.Size = size;
        it.Rotation = frame.Matrix.RotationDegrees;
        it.Tint = tint;
        it.NineSlice = NineSlice;
        it.Fill = FillMethod;
        it.FillAmount = FillMethod == FillMethod.None ? 1f : _fill;
    }
}
