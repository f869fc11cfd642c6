using Starwake.Engine.Animation;
using Starwake.Engine.Rendering;

namespace Starwake.Engine.UI;

/// <summary>A drawable widget (image or text) filling its entity's rectangle.</summary>
public abstract class Graphic : Component, IAnimatedColor
{
    /// <summary>Tint; multiplied by a widget's state tint and the canvas groups' alpha when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and it blocks what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Animation clips key tint and alpha through <see cref="Color"/>.</summary>
    Color IAnimatedColor.AnimatedColor { get => Color; set => Color = value; }

    /// <summary>Tint applied by a button (or other widget) state, on top of <see cref="Color"/>.</summary>
    internal Color StateTint = Color.White;

    /// <summary>Sprite a widget state puts in place of the graphic's own, or null.</summary>
    internal string? StateSprite;

    /// <summary>The tint the graphic is drawn with under a group alpha.</summary>
    internal Color DrawTint(float groupAlpha)
    {
        var c = Color * StateTint;
        c.A *= groupAlpha;
        return c;
    }

    /// <summary>Appends this graphic's items for one frame.</summary>
    internal abstract void Emit(DrawList list, in UiFrame frame, float groupAlpha, int order, UiSystem ui);
}
