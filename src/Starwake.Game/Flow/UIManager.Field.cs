using Starwake.Engine;
using Starwake.Game.Patterns;
using Starwake.Game.Content;

namespace Starwake.Game.Flow;

// Clearing the field of enemies, items and bullets.
public sealed partial class UIManager
{
    public const string ItemTag = Tags.Item;
    public const string EnemyBulletTag = Tags.EnemyBullet;
    public const string PlayerBulletTag = Tags.PlayerBullet;

    /// <summary>
    /// Builds again what the entities prepared while loading lack after a run took some (the scene builder sets it):
    /// called when the field is cleared, between runs, so the next run builds nothing in its play frames either.
    /// </summary>
    public Action? topUpReserve;

    /// <summary>Destroys the spawners' enemies, recycles every item and releases every bullet to its pool.</summary>
    public void ClearField()
    {
        genEnemy_Right?.DestroyAllChildren();
        genEnemy_Left?.DestroyAllChildren();
        // The spawners' enemies are destroyed, not pooled: one still in flight keeps state a fresh one would not
        // have, and a later run must play as it would in a fresh world (its replay is checked in one).
        topUpReserve?.Invoke();
        foreach (var item in World.FindAllWithTag(ItemTag)) World.Pool.Recycle(item);
        foreach (var bullet in World.FindAllWithTag(EnemyBulletTag)) ReleaseBullet(bullet);
        foreach (var bullet in World.FindAllWithTag(PlayerBulletTag)) ReleaseBullet(bullet);
    }

    private void ReleaseBullet(Entity bullet)
    {
        if (bulletPool != null) bulletPool.Release(bullet);
        else ShotPatternKit.ReleaseBullet(bullet);
    }
}
