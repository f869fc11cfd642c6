using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Game.Flow;

namespace Starwake.Game.Player;

// Steering and the bomb from the input actions (keyboard, d-pad, stick). The pointer schemes stay as they are;
// both may steer in the same frame.
public sealed partial class PlaneController
{
    /// <summary>Keyboard and pad steering at full deflection, in world units per second (the field is about 5.6 wide).</summary>
    public float keySpeed = 7f;

    /// <summary>Share of <see cref="keySpeed"/> while the slow action is held, for precise dodging.</summary>
    public float slowFactor = 0.5f;

    /// <summary>
    /// Moves the ship by the frame's steering vector (keys and d-pad at a steady speed with diagonals normalised,
    /// the stick in proportion to its deflection), halved while slow is held, on the game clock (so not while
    /// paused), and kept inside the same bounds as the pointer scheme in use.
    /// </summary>
    public void MoveWithActions()
    {
        if (!canController) return;
        var input = World.Input;
        Vec2 v = input.MoveVector;
        if (v.LengthSquared <= 0f) return;
        float speed = keySpeed * (input.IsActionHeld(InputAction.Slow) ? slowFactor : 1f);
        var p = Entity.Position;
        var (minX, maxX, minY, maxY) = SteeringBounds(World.Prefs.GetInt(PrefKeys.Move, MoveScheme.Direct));
        float x = Mathf.Clamp(p.X + v.X * speed * Time.DeltaTime, minX, maxX);
        float y = Mathf.Clamp(p.Y + v.Y * speed * Time.DeltaTime, minY, maxY);
        Entity.Position = new Vec3(x, y, p.Z);
    }

    /// <summary>The bomb action fires a held bomb, as its HUD control does.</summary>
    public void BombWithActions()
    {
        if (!canController || boomItem is not { ActiveSelf: true } || Time.TimeScale <= 0f) return;
        if (!World.Input.IsActionDown(InputAction.Bomb)) return;
        World.Input.ConsumeAction(InputAction.Bomb);
        ActiveBoom();
    }

    /// <summary>
    /// Where the ship's centre may go under a steering scheme, in world units: touch-relative clamps the ship itself,
    /// direct clamps the finger and flies <see cref="distanceToHand"/> above it.
    /// </summary>
    public (float MinX, float MaxX, float MinY, float MaxY) SteeringBounds(int scheme) => scheme == MoveScheme.Touch
        ? (-width / 2f + 0.5f, width / 2f - 0.5f, -height / 2f + 0.75f, height / 2f - 1f)
        : (-width / 2f + 0.25f, width / 2f - 0.25f, -height / 2f + distanceToHand, height / 2f - 2f + distanceToHand);
}
