using Starwake.Engine;

namespace Starwake.Game.Enemies;

/// <summary>
/// Health for objects that take damage over time: the remaining share is the local x scale of the first child
/// (the bar). When it runs out the object is switched off and replaced by an explosion, and the bar is full again.
/// </summary>
public sealed class EnemyHealth : Component
{
    /// <summary>Total health in damage units.</summary>
    public float Health = 50f;

    public EntityTemplate? explosionFabs;

    /// <summary>The first child entity; its local x scale is the remaining share of health.</summary>
    public Entity? healthBar;

    public override void Start()
    {
        if (Entity.ChildCount > 0) healthBar ??= Entity.GetChild(0);
    }

    /// <summary>Damage at <paramref name="dmg"/> units per second over this frame.</summary>
    public void giveDamage(float dmg)
    {
        if (healthBar == null && Entity.ChildCount > 0) healthBar = Entity.GetChild(0);
        if (healthBar == null) return;
        var scale = healthBar.LocalScale;
        float s = scale.X - Time.DeltaTime * dmg / Health;
        if (s <= 0f)
        {
            Entity.SetActive(false);
            if (explosionFabs != null) World.Instantiate(explosionFabs, Entity.Position, Vec3.Zero);
            s = 1f;
        }
        healthBar.LocalScale = new Vec3(s, scale.Y, 0f);
    }
}
