using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;

namespace Starwake.Game.Player;

// The two steering schemes: touch-relative dragging and direct following of the finger.
public sealed partial class PlaneController
{
    /// <summary>Touch-relative: the ship keeps its offset from the finger, clamped to the field, without smoothing.</summary>
    public void MoveOnModeTouch()
    {
        var input = World.Input;
        // While time stands still the ship stays put; the drag starts afresh from wherever the finger is on resume.
        if (!input.PointerHeld || !canController || !(Time.DeltaTime > 0f))
        {
            isClick = false;
            return;
        }
        if (IsUiSelected) return;
        Vec2 f = PointerWorld;
        if (!isClick)
        {
            tPos1 = f;
            playerPosBeforeClicked = Entity.Position;
            isClick = true;
            return;
        }
        tPos2 = f;
        Vec2 target = playerPosBeforeClicked.XY + (f - tPos1);
        float x = Mathf.Clamp(target.X, -width / 2f + 0.5f, width / 2f - 0.5f);
        float y = Mathf.Clamp(target.Y, -height / 2f + 0.75f, height / 2f - 1f);
        Entity.Position = new Vec3(x, y, playerPosBeforeClicked.Z);
    }

    /// <summary>Direct: the ship glides toward a point <see cref="distanceToHand"/> above the finger.</summary>
    public void MoveOnModeDirect()
    {
        var input = World.Input;
        if (IsUiSelected || !input.PointerHeld || !canController) return;
        Vec2 f = PointerWorld;
        float x = Mathf.Clamp(f.X, -width / 2f + 0.25f, width / 2f - 0.25f);
        float y = Mathf.Clamp(f.Y, -height / 2f, height / 2f - 2f);
        var ray = Camera.Of(World).ScreenPointToRay(input.PointerPosition);
        if (!Physics3D.Of(World).Raycast(new Ray3(ray.Origin, ray.Direction), float.PositiveInfinity, out var hit) || hit.Collider == null)
            return;
        float t = Mathf.Clamp01(Time.DeltaTime * speedMove);
        var p = Entity.Position;
        Entity.Position = new Vec3(p.X + (x - p.X) * t, p.Y + (y + distanceToHand - p.Y) * t, 0f);
    }

    private Vec2 PointerWorld => Camera.Of(World).ScreenToWorld(World.Input.PointerPosition).XY;

    private bool IsUiSelected => World.TryGetService<UiSystem>() is { CurrentSelected: not null };
}
