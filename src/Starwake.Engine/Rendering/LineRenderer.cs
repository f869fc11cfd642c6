using Starwake.Engine.Animation;

namespace Starwake.Engine.Rendering;

/// <summary>
/// A two-point line (a beam): from point 0 to point 1, <see cref="Width"/> world units wide, coloured from
/// <see cref="StartColor"/> to <see cref="EndColor"/>, optionally textured along its length. Points are world
/// positions unless <see cref="UseWorldSpace"/> is off, in which case they are local to the entity.
/// </summary>
public sealed class LineRenderer : Component, IDrawSource, IAnimatedColor
{
    private Vec3 _p0, _p1;
    private Material _material = new();

    /// <summary>Always 2.</summary>
    public int PositionCount => 2;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width in world units.</summary>
    public float Width { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Reads the start colour; writing sets both ends.</summary>
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    public int SortingLayer { get; set; } = SortingLayers.Default;

    /// <summary>Order within the sorting layer.</summary>
    public int SortingOrder { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>The beam texture, stretched along the line; null draws a plain line.</summary>
    public string? SpriteId { get; set; }

    public bool Additive { get; set; }

    /// <summary>The line's material: its texture offset and tiling scroll and repeat the beam texture.</summary>
    public Material Material
    {
        get => _material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    Color IAnimatedColor.AnimatedColor { get => Color; set => Color = value; }

    int IDrawSource.DrawSlot { get; set; } = -1;

    public Vec3 GetPosition(int index) => index switch
    {
        0 => _p0,
        1 => _p1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A line has points 0 and 1."),
    };

    public void SetPosition(int index, Vec3 position)
    {
        switch (index)
        {
            case 0: _p0 = position; break;
            case 1: _p1 = position; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "A line has points 0 and 1.");
        }
    }

    public override void OnEnable() => RenderService.Of(World).Register(this);

    public override void OnDisable() => RenderService.Of(World).Unregister(this);

    void IDrawSource.Gather(RenderService renderer, DrawList list)
    {
        if (!Visible || Width <= 0f) return;
        Vec2 a, b;
        if (UseWorldSpace)
        {
            a = _p0.XY;
            b = _p1.XY;
        }
        else
        {
            var e = Entity;
            var q = e.WorldRotation;
            Vec3 origin = e.Position, s = e.LossyScale;
            a = (origin + Entity.Rotate(q, Vec3.Scale(_p0, s))).XY;
            b = (origin + Entity.Rotate(q, Vec3.Scale(_p1, s))).XY;
        }
        Vec2 centre = (a + b) * 0.5f;
        float radius = 0.5f * Vec2.Distance(a, b) + 0.5f * Width;
        if (!renderer.InView(centre, radius)) return;

        ref var it = ref list.Add();
        it.Kind = DrawKind.Line;
        it.Space = DrawSpace.World;
        it.SpriteId = _material.MainTexture ?? SpriteId;
        it.Position = a;
        it.End = b;
        it.Width = Width;
        it.Tint = StartColor * _material.Color;
        it.EndTint = EndColor * _material.Color;
        it.Additive = Additive;
        it.SortingLayer = SortingLayer;
        it.Order = SortingOrder;
        it.UvOffset = _material.MainTextureOffset;
        it.UvScale = _material.Tiling;
        it.Source = this;
    }
}
