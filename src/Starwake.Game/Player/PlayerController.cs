using Starwake.Engine;
using Starwake.Engine.Rendering;

namespace Starwake.Game.Player;

/// <summary>Drags its own entity after the pointer, keeping the grab offset; no bounds, no UI test.</summary>
public sealed class PlayerController : Component
{
    private Entity? player;

    /// <summary>Fraction of the way to the target covered per second (clamped to 1 per frame).</summary>
    public float speed = 15f;

    private bool isDragging;
    private Vec2 offset;

    public bool IsDragging => isDragging;

    public override void Start() => player = Entity;

    /// <summary>Ends the drag in progress: the ship follows again from the next press.</summary>
    public void ResetDrag()
    {
        isDragging = false;
        offset = Vec2.Zero;
    }

    public override void Update()
    {
        if (player == null) return;
        var input = World.Input;
        var camera = Camera.Of(World);
        if (input.PointerDown)
        {
            offset = camera.ScreenToWorld(input.PointerPosition).XY - player.Position.XY;
            isDragging = true;
        }
        else if (input.PointerUp)
        {
            isDragging = false;
            offset = Vec2.Zero;
            return;
        }
        else if (!isDragging)
        {
            return;
        }
        float t = Mathf.Clamp01(speed * Time.DeltaTime);
        Vec2 target = camera.ScreenToWorld(input.PointerPosition).XY - offset;
        var p = player.Position;
        player.Position = new Vec3(p.X + (target.X - p.X) * t, p.Y + (target.Y - p.Y) * t, 0f);
    }
}
