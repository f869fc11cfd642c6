using Starwake.Engine;
using Starwake.Game.Composition.Templates.Items;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Templates.Enemies;

/// <summary>
/// What enemies leave behind: the coin, the item templates by kind and the effects (the game's own by default).
/// The enemy drop table takes its eight entries from <see cref="DropKinds"/>.
/// </summary>
public sealed class EnemyDrops
{
    /// <summary>Item kinds at the drop table's entries 0-7: health, shield, level up, aim, spread, bomb, laser, magnet.</summary>
    public static readonly int[] DropKinds = [1, 2, 3, 5, 6, 7, 8, 9];

    /// <summary>The dropped coin (an item with three looks).</summary>
    public EntityTemplate? Coin = ItemTemplates.Coin;

    /// <summary>Item templates indexed by kind 0-9 (missing entries drop nothing).</summary>
    public IReadOnlyList<EntityTemplate?> ItemsByKind = ItemTemplates.ByKind;

    /// <summary>Looks given to dropped coins when the coin does not carry its own.</summary>
    public string[] CoinLooks = [.. SpriteIds.CoinLooks];

    public EntityTemplate? Explosion = EnemyEffects.Explosion;
    public EntityTemplate? BossExplosion = EnemyEffects.BossExplosion;
    public EntityTemplate? Impact = PlayerEffects.ImpactPlayerBullet;

    /// <summary>The item of kind <paramref name="kind"/>, or null.</summary>
    public EntityTemplate? Item(int kind) => kind >= 0 && kind < ItemsByKind.Count ? ItemsByKind[kind] : null;

    /// <summary>The drop table's eight entries.</summary>
    public List<EntityTemplate?> DropTable() => [.. DropKinds.Select(Item)];
}
