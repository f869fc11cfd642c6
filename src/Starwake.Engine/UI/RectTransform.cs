namespace Starwake.Engine.UI;

/// <summary>
/// The rectangle of a UI entity inside its parent's rectangle (the canvas's rectangle is the whole screen).
/// Anchors are fractions of the parent rectangle; the anchored position is the pivot's offset from the anchor
/// reference point and is stored in the entity's local position (x, y), so position tweens move UI too;
/// the size delta is added to the anchor span. The entity's local scale applies about the pivot, and its local
/// z rotation (degrees) turns the rectangle about the pivot. Units are canvas units.
/// </summary>
public sealed class RectTransform : Component
{
    private Vec2 _pendingPosition;
    private bool _hasPending;

    /// <summary>Lower-left anchor, a fraction of the parent rectangle (default the centre).</summary>
    public Vec2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, a fraction of the parent rectangle (default the centre).</summary>
    public Vec2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that is placed, rotated and scaled about, as a fraction of its size.</summary>
    public Vec2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size added to the anchor span (the plain size when both anchors coincide). Default 100 × 100.</summary>
    public Vec2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset from the anchor reference point; the entity's local position x and y.</summary>
    public Vec2 AnchoredPosition
    {
        get
        {
            if (!IsAttached) return _pendingPosition;
            FlushPending();
            var p = Entity.LocalPosition;
            return new Vec2(p.X, p.Y);
        }
        set
        {
            if (!IsAttached) { _pendingPosition = value; _hasPending = true; return; }
            _hasPending = false;
            var p = Entity.LocalPosition;
            Entity.LocalPosition = new Vec3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public Vec2 Anchor { set { AnchorMin = value; AnchorMax = value; } }

    /// <summary>Anchors (0,0)–(1,1), size delta zero and position zero: fills the parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vec2.Zero;
        AnchorMax = Vec2.One;
        SizeDelta = Vec2.Zero;
        AnchoredPosition = Vec2.Zero;
        return this;
    }

    /// <summary>Size of the rectangle in its own units (before scale).</summary>
    public Vec2 RectSize => IsAttached ? UiFrame.Resolve(Entity).Size : SizeDelta;

    /// <summary>The rectangle in canvas space (x, y = bottom-left corner; the bounding box when rotated).</summary>
    public UiRect GetWorldRect() => UiFrame.Resolve(Entity).WorldRect;

    /// <summary>The centre of the rectangle in canvas space.</summary>
    public Vec2 GetWorldCenter() => UiFrame.Resolve(Entity).WorldCenter;

    /// <summary>True when the canvas point is inside the (scaled, rotated) rectangle, edges included.</summary>
    public bool Contains(Vec2 canvasPoint) => UiFrame.Resolve(Entity).Contains(canvasPoint);

    /// <summary>The canvas point in this rectangle's local units, relative to its bottom-left corner.</summary>
    public bool TryCanvasToLocal(Vec2 canvasPoint, out Vec2 fromCorner)
    {
        var f = UiFrame.Resolve(Entity);
        if (!f.Matrix.TryInvert(canvasPoint, out var local)) { fromCorner = default; return false; }
        fromCorner = local - f.LocalMin;
        return true;
    }

    public override void Awake() => FlushPending();

    /// <summary>A position set before the component was attached moves into the entity now.</summary>
    internal void FlushPending()
    {
        if (!_hasPending || !IsAttached) return;
        _hasPending = false;
        var p = Entity.LocalPosition;
        Entity.LocalPosition = new Vec3(_pendingPosition.X, _pendingPosition.Y, p.Z);
    }
}
