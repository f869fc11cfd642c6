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

    // The entity's row in the world's transform store: the gather reads position, scale and angle there when fresh.
    private TransformStore? _transforms;
    private int _transformSlot = -1;

    public override void OnEnable()
    {
        _transforms = World.Transforms;
        _transformSlot = Entity.TransformSlot;
        RenderService.Of(World).Register(this);
    }

    public override void OnDisable() => RenderService.Of(World).Unregister(this);

    void IDrawSource.Gather(RenderService renderer, DrawList list)
    {
        if (!Measure(out var m)) return;
        if (!renderer.InView(m.Position, m.Radius)) return;
        Write(ref list.Add(), in m);
    }

    // What one gather of this sprite needs, computed once (the parallel gather computes it on a worker thread).
    internal struct Measured
    {
        public string Sprite;
        public Vec2 Position;
        public float W, H, Radius;
        public bool FlipX, FlipY;
    }

    /// <summary>False when the sprite adds nothing (hidden, no sprite, zero size). Reads only; safe in parallel.</summary>
    internal bool Measure(out Measured m)
    {
        m = default;
        if (!Visible) return false;
        string? sprite = _material.MainTexture ?? SpriteId;
        if (sprite == null) return false;
        Vec3 scale, position;
        const byte fresh = TransformStore.FreshPosition | TransformStore.FreshScale;
        if (_transformSlot >= 0 && (_transforms!.Rows[_transformSlot].Fresh & fresh) == fresh)
        {
            ref readonly var row = ref _transforms.Rows[_transformSlot];
            scale = row.Scale;
            position = row.Position;
        }
        else
        {
            var e = Entity;
            scale = e.LossyScale;
            position = e.Position;
        }
        float w = Size.X * scale.X, h = Size.Y * scale.Y;
        m.FlipX = FlipX ^ (w < 0f);
        m.FlipY = FlipY ^ (h < 0f);
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        if (w == 0f || h == 0f) return false;
        m.Sprite = sprite;
        m.W = w;
        m.H = h;
        m.Position = position.XY;
        // Half-diagonal bounds the quad at any rotation.
        m.Radius = 0.5f * MathF.Sqrt(w * w + h * h);
        return true;
    }

    /// <summary>Fills a fresh draw item (as <see cref="DrawList.Add"/> leaves it) for a measured sprite.</summary>
    internal void Write(ref DrawItem it, in Measured m)
    {
        it.Kind = DrawKind.Sprite;
        it.Space = DrawSpace.World;
        it.SpriteId = m.Sprite;
        it.Position = m.Position;
        it.Size = new Vec2(m.W, m.H);
        it.Rotation = _transformSlot >= 0 && (_transforms!.Rows[_transformSlot].Fresh & TransformStore.FreshAngle) != 0
            ? _transforms.Rows[_transformSlot].AngleZ
            : Entity.EulerAngles.Z;
        it.Tint = Tint * _material.Color;
        it.Additive = Additive;
        it.FlipX = m.FlipX;
        it.FlipY = m.FlipY;
        it.SortingLayer = SortingLayer;
        it.Order = Order;
        it.UvOffset = _material.MainTextureOffset;
        it.UvScale = _material.Tiling;
        it.Source = this;
    }
}
