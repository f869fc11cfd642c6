namespace Starwake.Engine.Rendering;

/// <summary>
/// The world's orthographic camera, looking down +z. <see cref="OrthographicSize"/> is the half-height of the view
/// in world units (5: the field is 10 units high and 5.625 wide on the 9:16 screen). Its position can move; a shake only offsets the drawing (<see cref="ShakeOffset"/>);
/// when <see cref="Entity"/> is set, the camera follows that entity's position instead.
/// </summary>
public sealed class Camera
{
    private readonly ScreenInfo _screen;
    private Vec3 _position = new(0f, 0f, -10f);

    public Camera(World world) => _screen = ScreenInfo.Of(world);

    /// <summary>The world's camera (a per-world service).</summary>
    public static Camera Of(World world) => world.GetService(static w => new Camera(w));

    /// <summary>Half of the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Optional entity that carries the camera (its world position is the camera's position).</summary>
    public Entity? Entity { get; set; }

    /// <summary>World position; z is −10 by convention and plays no part in the projection.</summary>
    public Vec3 Position
    {
        get => Entity is { IsDestroyed: false } e ? e.Position : _position;
        set
        {
            if (Entity is { IsDestroyed: false } e) e.Position = value;
            else _position = value;
        }
    }

    /// <summary>
    /// A view offset in world units that only the drawing sees (the screen shake). <see cref="ScreenToWorld"/>,
    /// <see cref="ViewMin"/>, <see cref="ViewMax"/> and every gameplay query ignore it, so a shake never steers a run.
    /// </summary>
    public Vec2 ShakeOffset { get; set; }

    /// <summary>Where the view is drawn from: <see cref="Position"/> moved by <see cref="ShakeOffset"/>.</summary>
    public Vec3 DrawPosition
    {
        get
        {
            var p = Position;
            return new Vec3(p.X + ShakeOffset.X, p.Y + ShakeOffset.Y, p.Z);
        }
    }

    /// <summary>Half of the view width in world units.</summary>
    public float HalfWidth => OrthographicSize * _screen.Aspect;

    /// <summary>Virtual pixels per world unit.</summary>
    public float PixelsPerUnit => _screen.Height / (2f * OrthographicSize);

    /// <summary>Lower-left corner of the view in world units.</summary>
    public Vec2 ViewMin
    {
        get
        {
            var p = Position;
            return new Vec2(p.X - HalfWidth, p.Y - OrthographicSize);
        }
    }

    /// <summary>Upper-right corner of the view in world units.</summary>
    public Vec2 ViewMax
    {
        get
        {
            var p = Position;
            return new Vec2(p.X + HalfWidth, p.Y + OrthographicSize);
        }
    }

    /// <summary>Virtual-pixel point to world point; the screen z is ignored and the result lies at z 0.</summary>
    public Vec3 ScreenToWorld(Vec3 screenPoint)
    {
        var p = Position;
        float h = OrthographicSize;
        float x = p.X + (screenPoint.X / _screen.Width * 2f - 1f) * HalfWidth;
        float y = p.Y + (screenPoint.Y / _screen.Height * 2f - 1f) * h;
        return new Vec3(x, y, 0f);
    }

    /// <summary>World point to virtual pixels; z of the result is the point's distance in front of the camera.</summary>
    public Vec3 WorldToScreen(Vec3 worldPoint)
    {
        var p = Position;
        float sx = ((worldPoint.X - p.X) / HalfWidth + 1f) * 0.5f * _screen.Width;
        float sy = ((worldPoint.Y - p.Y) / OrthographicSize + 1f) * 0.5f * _screen.Height;
        return new Vec3(sx, sy, worldPoint.Z - p.Z);
    }

    /// <summary>A ray starting on the camera plane under the pointer, pointing into the scene (+z).</summary>
    public CameraRay ScreenPointToRay(Vec2 screenPoint)
    {
        var w = ScreenToWorld(screenPoint);
        return new CameraRay(new Vec3(w.X, w.Y, Position.Z), Vec3.Forward);
    }
}
