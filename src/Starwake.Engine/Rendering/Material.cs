namespace Starwake.Engine.Rendering;

/// <summary>
/// Surface settings of a renderer: an optional main texture that replaces the renderer's sprite, a texture offset
/// (0…1 wraps; the scrolling background moves it) and tiling (repeats across the quad), and a colour multiplier.
/// A material may be shared by several renderers; changing it changes all of them.
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(string? mainTexture, string name = "Material")
    {
        MainTexture = mainTexture;
        Name = name;
    }

    public string Name { get; set; } = "Material";

    /// <summary>Sprite id drawn instead of the renderer's own sprite; null keeps the renderer's.</summary>
    public string? MainTexture { get; set; }

    /// <summary>Texture-space offset, in texture units.</summary>
    public Vec2 MainTextureOffset { get; set; }

    /// <summary>Texture repeats across the quad.</summary>
    public Vec2 Tiling { get; set; } = Vec2.One;

    /// <summary>Multiplied into the renderer's tint.</summary>
    public Color Color { get; set; } = Color.White;

    public override string ToString() => Name;
}
