namespace Starwake.Engine.Rendering;

public enum DrawKind : byte { Sprite, Line, Text }

/// <summary>World items are in world units through the camera; Screen items are in canvas units (1080 × 1920, origin bottom-left, y up).</summary>
public enum DrawSpace : byte { World, Screen }

public enum FillMethod : byte { None, Horizontal, Vertical, Radial360 }

public enum TextAlign : byte { Left, Center, Right }

public enum TextVAlign : byte { Top, Middle, Bottom }

/// <summary>
/// One thing to draw. Sprites are centred quads of <see cref="Size"/> rotated by <see cref="Rotation"/> degrees
/// (counter-clockwise) about their centre; lines go from <see cref="Position"/> to <see cref="End"/>.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public DrawSpace Space;
    public bool Additive;
    public FillMethod Fill;
    public TextAlign Align;
    public TextVAlign VAlign;
    public bool Wrap;
    public bool NineSlice;
    /// <summary>Mirror the sprite horizontally / vertically.</summary>
    public bool FlipX, FlipY;
    public int SortingLayer;
    public int Order;
    /// <summary>Insertion sequence; the last sort key, so equal keys keep hierarchy order.</summary>
    public int Sequence;
    public string? SpriteId;
    /// <summary>A text item's characters as a string; null when they come in <see cref="TextChars"/>.</summary>
    public string? Text;
    /// <summary>A text item's characters when its component draws from a buffer of its own (<see cref="Text"/> is null then).</summary>
    public ReadOnlyMemory<char> TextChars;
    public Vec2 Position;
    public Vec2 End;
    public Vec2 Size;
    public float Rotation;
    public Color Tint;
    /// <summary>Colour at <see cref="End"/> for lines (the line fades from <see cref="Tint"/> to it).</summary>
    public Color EndTint;
    /// <summary>Texture-space offset (0…1 wraps) for scrolling materials.</summary>
    public Vec2 UvOffset;
    /// <summary>Texture repeats across the quad (tiling backgrounds).</summary>
    public Vec2 UvScale;
    public float FillAmount;
    /// <summary>Line width, or text size in canvas units.</summary>
    public float Width;
    /// <summary>Clip rectangle for screen items (x, y, w, h); zero size = none.</summary>
    public Vec2 ClipMin, ClipMax;
    /// <summary>The component that added the item (a renderer, a particle system, a widget), for tools and tests.</summary>
    public object? Source;

    /// <summary>A text item's characters, from <see cref="Text"/> or <see cref="TextChars"/>: what renderers and measurements read.</summary>
    public readonly ReadOnlySpan<char> TextSpan => Text != null ? Text.AsSpan() : TextChars.Span;
}
