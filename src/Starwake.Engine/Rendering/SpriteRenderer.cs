using Starwake.Engine.Animation;

namespace Starwake.Engine.Rendering;

/// <summary>
/// Draws a sprite centred on the entity, stretched to <see cref="Size"/> world units times the entity's lossy scale,
/// turned by its world rotation about z. A renderer without a sprite id (and without a material texture) draws nothing.
/// </summary>
public sealed class SpriteRenderer : Component, IDrawSource, IAnimatedColor
{
    private Material _material = new();

    public string? SpriteId { get; set; }

    /// <summary>Size in world units before the entity's scale.</summary>
    public Vec2 Size { get; set; } = Vec2.One;

    public Color Tint { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Sorting layer (see <see cref="SortingLayers"/>); lower draws first.</summary>
    public int SortingLayer { get; set; } = SortingLayers.Default;

    /// <summary>Order within the sorting layer; lower draws first.</summary>
    public int Order { get; set; }

    /// <summary>Blend additively (glows, flashes).</summary>
    public bool Additive { get; set; }

    /// <summary>Hidden renderers stay registered but add nothing.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The renderer's material (its own by default); never null.</summary>
    public Material Material
    {
        get => _material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    Color IAnimatedColor.AnimatedColor { get => Tint; set => Tint = value; }

    int IDrawSource.DrawSlot { get; set; } = -1;

    public override void OnEnable() => RenderService.Of(World).Register(this);

    public override void OnDisable() => RenderService.Of(World).Unregister(this);

    void IDrawSource.Gather(RenderService renderer, DrawList list)
    {
        if (!Visible) return;
        string? sprite = _material.MainTexture ?? SpriteId;
        if (sprite == null) return;
        var e = Entity;
        Vec3 scale = e.LossyScale;
        float w = Size.X * scale.X, h = Size.Y * scale.Y;
        bool flipX = FlipX ^ (w < 0f), flipY = FlipY ^ (h < 0f);
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        if (w == 0f || h == 0f) return;
        Vec2 pos = e.Position.XY;
        // Half-diagonal bounds the quad at any rotation.
        if (!renderer.InView(pos, 0.5f * MathF.Sqrt(w * w + h * h))) return;

        ref var it = ref list.Add();
        it.Kind = DrawKind.Sprite;
        it.Space = DrawSpace.World;
        it.SpriteId = sprite;
        it.Position = pos;
        it.Size = new Vec2(w, h);
        it.Rotation = e.EulerAngles.Z;
        it.Tint = Tint * _material.Color;
        it.Additive = Additive;
        it.FlipX = flipX;
        it.FlipY = flipY;
        it.SortingLayer = SortingLayer;
        it.Order = Order;
        it.UvOffset = _material.MainTextureOffset;
        it.UvScale = _material.Tiling;
        it.Source = this;
    }
}
