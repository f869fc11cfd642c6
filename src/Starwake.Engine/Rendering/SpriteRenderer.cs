using Starwake.Engine.Animation;

namespace Starwake.Engine.Rendering;

/// <summary>
/// Draws a sprite centred on the entity, stretched to <see cref="Size"/> world units times the entity's lossy scale,
/// turned by its world rotation about z. A renderer without a sprite id (and without a material texture) draws nothing.
/// </summary>
/// <remarks>
/// While enabled, what the renderer draws (sprite, size, tint × material colour, layer, order, flags, texture
/// offset and tiling) is kept in the render service's flat per-renderer data, updated by these setters and by the
/// material's, so the frame's gather walks that array instead of the renderer and its material.
/// </remarks>
public sealed class SpriteRenderer : Component, IDrawSource, IAnimatedColor
{
    private Material? _material; // made on first read: most renderers never touch theirs
    private string? _spriteId;
    private Vec2 _size = Vec2.One;
    private Color _tint = Color.White;
    private bool _flipX, _flipY, _additive, _visible = true;
    private int _sortingLayer = SortingLayers.Default, _order;
    private RenderService? _service; // set while registered
    private int _drawSlot = -1;

    /// <summary>Place in the material's list of users; −1 when not attached.</summary>
    internal int MaterialIndex = -1;

    public string? SpriteId { get => _spriteId; set { _spriteId = value; Changed(); } }

    /// <summary>Size in world units before the entity's scale.</summary>
    public Vec2 Size { get => _size; set { _size = value; Changed(); } }

    public Color Tint { get => _tint; set { _tint = value; Changed(); } }
    public bool FlipX { get => _flipX; set { _flipX = value; Changed(); } }
    public bool FlipY { get => _flipY; set { _flipY = value; Changed(); } }

    /// <summary>Sorting layer (see <see cref="SortingLayers"/>); lower draws first.</summary>
    public int SortingLayer { get => _sortingLayer; set { _sortingLayer = value; Changed(); } }

    /// <summary>Order within the sorting layer; lower draws first.</summary>
    public int Order { get => _order; set { _order = value; Changed(); } }

    /// <summary>Blend additively (glows, flashes).</summary>
    public bool Additive { get => _additive; set { _additive = value; Changed(); } }

    /// <summary>Hidden renderers stay registered but add nothing.</summary>
    public bool Visible { get => _visible; set { _visible = value; Changed(); } }

    /// <summary>The renderer's material (its own by default); never null.</summary>
    public Material Material
    {
        get
        {
            if (_material == null)
            {
                _material = new Material();
                if (_service != null) _material.Attach(this);
            }
            return _material;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _material) return;
            if (_service != null)
            {
                _material?.Detach(this);
                value.Attach(this);
            }
            _material = value;
            Changed();
        }
    }

    Color IAnimatedColor.AnimatedColor { get => Tint; set => Tint = value; }

    int IDrawSource.DrawSlot { get => _drawSlot; set => _drawSlot = value; }

    public override void OnEnable()
    {
        _service = RenderService.Of(World);
        _material?.Attach(this);
        _service.Register(this);
    }

    public override void OnDisable()
    {
        RenderService.Of(World).Unregister(this);
        _material?.Detach(this);
        _service = null;
    }

    // The render service gathers its sprite renderers from their flat data, without this call.
    void IDrawSource.Gather(RenderService renderer, DrawList list) => renderer.GatherSlot(_drawSlot, list);

    internal void MaterialChanged() => Changed();

    private void Changed()
    {
        if (_service != null && _drawSlot >= 0) _service.SetSprite(_drawSlot, this);
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>What the gather needs of this renderer, in the render service's flat data.</summary>
    internal void Fill(ref RenderService.SpriteData d)
    {
        var m = _material;
        string? sprite = m?.MainTexture ?? _spriteId;
        d.Entity = Entity;
        d.TransformSlot = Entity.TransformSlot;
        d.Renderer = this;
        d.Sprite = sprite;
        d.Size = _size;
        d.Tint = m == null ? _tint : _tint * m.Color;
        d.SortingLayer = _sortingLayer;
        d.Order = _order;
        var flags = RenderService.SpriteFlags.Sprite;
        if (_visible && sprite != null && _size.X != 0f && _size.Y != 0f) flags |= RenderService.SpriteFlags.Drawn;
        if (_flipX) flags |= RenderService.SpriteFlags.FlipX;
        if (_flipY) flags |= RenderService.SpriteFlags.FlipY;
        if (_additive) flags |= RenderService.SpriteFlags.Additive;
        d.UvOffset = m?.MainTextureOffset ?? Vec2.Zero;
        d.UvScale = m?.Tiling ?? Vec2.One;
        // The draw list keeps plain sprites compact: offset and tiling exactly at their defaults (bit for bit).
        if (Bits(d.UvOffset.X) == 0 && Bits(d.UvOffset.Y) == 0 && Bits(d.UvScale.X) == Bits(1f) && Bits(d.UvScale.Y) == Bits(1f))
            flags |= RenderService.SpriteFlags.Plain;
        d.Flags = flags;
    }
}
