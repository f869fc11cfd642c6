using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Content;

namespace Starwake.Game.Arena.Edges;

/// <summary>
/// Builds, when created, four trigger boxes tagged "Edge" just outside the visible field, from the camera position
/// and screen size of that moment: the side boxes start 1 unit outside the field and overhang its top and bottom by
/// 1; the top and bottom boxes touch the field and overhang its sides by 1. They are never moved afterwards.
/// </summary>
public sealed class CreateEdge : Component
{
    public const string EdgeTag = Tags.Edge;
    public const string TopName = "TopCollider";
    public const string BottomName = "BottomCollider";
    public const string RightName = "RightCollider";
    public const string LeftName = "LeftCollider";

    /// <summary>Thickness of each box, in world units.</summary>
    public float colDepth = 4f;

    /// <summary>World z of the four boxes.</summary>
    public float zPosition;

    // Half the visible width (x) and height (y), world units.
    private Vec2 screenSize;
    private Entity? topCollider;
    private Entity? bottomCollider;
    private Entity? leftCollider;
    private Entity? rightCollider;
    private Vec3 cameraPos;

    public Entity? TopCollider => topCollider;
    public Entity? BottomCollider => bottomCollider;
    public Entity? LeftCollider => leftCollider;
    public Entity? RightCollider => rightCollider;

    /// <summary>Half the visible width and height the boxes were built for.</summary>
    public Vec2 ScreenSize => screenSize;

    /// <summary>The camera position the boxes were built around.</summary>
    public Vec3 CameraPos => cameraPos;

    public override void Awake()
    {
        topCollider = NewBox(TopName);
        bottomCollider = NewBox(BottomName);
        rightCollider = NewBox(RightName);
        leftCollider = NewBox(LeftName);

        var camera = Camera.Of(World);
        var screen = ScreenInfo.Of(World);
        var origin = camera.ScreenToWorld(Vec3.Zero);
        float sx = Vec3.Distance(origin, camera.ScreenToWorld(new Vec3(screen.Width, 0f, 0f))) / 2f;
        float sy = Vec3.Distance(origin, camera.ScreenToWorld(new Vec3(0f, screen.Height, 0f))) / 2f;
        Arrange(camera.Position, new Vec2(sx, sy));

        foreach (var box in new[] { topCollider, bottomCollider, rightCollider, leftCollider })
            box.GetComponent<BoxCollider2D>()!.IsTrigger = true;
    }

    /// <summary>Scales, then places, the right, left, top and bottom boxes around <paramref name="camera"/> for a field of half-size <paramref name="halfScreen"/>.</summary>
    internal void Arrange(Vec3 camera, Vec2 halfScreen)
    {
        cameraPos = camera;
        screenSize = halfScreen;
        float cx = camera.X, cy = camera.Y, sx = halfScreen.X, sy = halfScreen.Y;

        // Each offset uses half the box's own thickness as read back from its scale.
        var right = rightCollider!;
        right.LocalScale = new Vec3(colDepth, 2f * sy + 2f, colDepth);
        right.Position = new Vec3(cx + sx + right.LocalScale.X / 2f + 1f, cy, zPosition);

        var left = leftCollider!;
        left.LocalScale = new Vec3(colDepth, 2f * sy + 2f, colDepth);
        left.Position = new Vec3(cx - sx - left.LocalScale.X / 2f - 1f, cy, zPosition);

        var top = topCollider!;
        top.LocalScale = new Vec3(2f * sx + 2f, colDepth, colDepth);
        top.Position = new Vec3(cx, cy + sy + top.LocalScale.Y / 2f, zPosition);

        var bottom = bottomCollider!;
        bottom.LocalScale = new Vec3(2f * sx + 2f, colDepth, colDepth);
        bottom.Position = new Vec3(cx, cy - sy - bottom.LocalScale.Y / 2f, zPosition);
    }

    private Entity NewBox(string name)
    {
        var box = new Entity(World, name) { Tag = EdgeTag };
        box.AddComponent(new BoxCollider2D());
        box.AddComponent(new EdgeController());
        box.SetParent(Entity, worldPositionStays: false);
        return box;
    }
}
