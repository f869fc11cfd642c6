using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Engine.Rendering;
using Starwake.Game.Flow;

namespace Starwake.Game.Player;

// The hitbox dot: the ship's real collider drawn over it, always while slow is held, and all the time with the option on.
public sealed partial class PlaneController
{
    /// <summary>The dot over the ship, as wide as its collider (the ship template sizes it from the collider).</summary>
    public SpriteRenderer? hitboxDot;

    /// <summary>The dot shows now.</summary>
    public bool HitboxShown => hitboxDot is { Visible: true } && Entity.ActiveInHierarchy;

    private void UpdateHitboxDot()
    {
        if (hitboxDot == null) return;
        bool show = World.Prefs.GetInt(PrefKeys.HitboxDot, 0) != 0 || World.Input.IsActionHeld(InputAction.Slow);
        if (hitboxDot.Visible != show) hitboxDot.Visible = show;
    }
}
