using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;

namespace Starwake.Game.Enemies;

/// <summary>
/// The boss health bar, on the entity of the bar's fill image (the holder is its parent). Every frame it places the
/// holder half a unit above the first active boss (never higher than the HUD band's lower edge) under <see cref="genEnemy"/> and fills it with the boss's health
/// share; with no boss, or a boss tagged "Boss2" or "Boss8", it parks the holder off screen, full.
/// A holder that is a UI element (it has a rect transform, anchored at the canvas's lower-left corner) is placed in
/// screen units; any other holder in world units.
/// </summary>
public sealed class HealthEnemy : Component
{
    /// <summary>Where the bar looks for the boss: a spawner or an ancestor of both.</summary>
    public Entity? genEnemy;

    /// <summary>The fill image on this entity.</summary>
    public Image? healthbar;

    /// <summary>Half the bar's height in world units: the bar's top edge never rises into the HUD band.</summary>
    public float barHalfHeight = 0.1f;

    /// <summary>World point whose screen position parks the bar out of sight.</summary>
    public static readonly Vec3 FarAway = new(1000f, 1000f, 0f);

    public override void Awake() => healthbar = GetComponent<Image>();

    public override void Update()
    {
        var holder = Entity.Parent ?? Entity;
        var boss = genEnemy is { IsDestroyed: false } g ? g.GetComponentInChildren<BossController>(false) : null;
        var cam = Camera.Of(World);
        bool onCanvas = holder.GetComponent<RectTransform>() != null;
        if (boss == null || boss.Entity.Tag is BossController.Boss2Tag or BossController.Boss8Tag)
        {
            holder.Position = cam.WorldToScreen(FarAway) with { Z = 0f };
            if (healthbar != null) healthbar.FillAmount = 1f;
            return;
        }
        var b = boss.Entity.Position;
        // Half a unit above the boss, but under the HUD band while the boss flies in from above it.
        var above = new Vec3(b.X, MathF.Min(b.Y + 0.5f, Content.PlayField.TopY - barHalfHeight), 0f);
        holder.Position = onCanvas ? cam.WorldToScreen(above) with { Z = 0f } : above;
        var lp = holder.LocalPosition;
        holder.LocalPosition = new Vec3(lp.X, lp.Y, 0f);
        if (healthbar != null) healthbar.FillAmount = boss._Hp != 0f ? boss.hp / boss._Hp : 0f;
    }
}
