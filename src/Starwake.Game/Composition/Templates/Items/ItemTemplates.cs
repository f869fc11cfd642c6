using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Arena.Items;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Templates.Items;

/// <summary>
/// The dropped coin and the ten item templates. <see cref="ByKind"/> is indexed by item kind 0-9 (coin 10, health,
/// shield, level up, coin 200, aim, spread, bomb, laser, magnet); <see cref="Coin"/> is the enemies' coin drop, whose
/// <see cref="Item.coin"/> array holds the three <see cref="CoinLooks"/>. Every template is a pooled entity tagged
/// "Item" on the "Item" layer with a sprite, a trigger circle and a dynamic body that falls slowly after the drop's push.
/// </summary>
public static class ItemTemplates
{
    // Body tuning: a drop's push (30-34 over one 0.02 s step) gives about 4 units/s upward, a hop of a unit or
    // two; gravity and drag then settle the fall at about 3.4 units/s, some three seconds across the field.
    public const float Mass = 0.16f;
    public const float GravityScale = 0.35f;
    public const float Drag = 1f;
    public const float AngularDrag = 0.5f;

    /// <summary>Drawn size of a coin, world units.</summary>
    public const float CoinSize = 0.4f;

    /// <summary>Drawn size of an item badge, world units (the big coin is drawn larger).</summary>
    public const float BadgeSize = 0.55f;

    public const float BigCoinSize = 0.64f;

    /// <summary>Sorting order of items: over the ship's bolts, under the ship and enemies.</summary>
    public const int SortingOrder = 2;

    /// <summary>The three looks a dropped coin is given one of.</summary>
    public static IReadOnlyList<string> CoinLooks => SpriteIds.CoinLooks;

    /// <summary>The enemies' dropped coin: kind 0 (worth 10), drawn with one of <see cref="CoinLooks"/>.</summary>
    public static readonly EntityTemplate Coin = Build("Coin", Item.Coin10, SpriteIds.Coin, CoinSize, looks: true);

    /// <summary>Item templates indexed by kind 0-9.</summary>
    public static IReadOnlyList<EntityTemplate> ByKind { get; } =
    [
        Build("Item_Coin", Item.Coin10, SpriteIds.ItemBadges[Item.Coin10], BadgeSize),
        Build("Item_Health", Item.Health, SpriteIds.ItemBadges[Item.Health], BadgeSize),
        Build("Item_Shield", Item.Shield, SpriteIds.ItemBadges[Item.Shield], BadgeSize),
        Build("Item_LevelUp", Item.LevelUp, SpriteIds.ItemBadges[Item.LevelUp], BadgeSize),
        Build("Item_BigCoin", Item.Coin200, SpriteIds.ItemBadges[Item.Coin200], BigCoinSize),
        Build("Item_Aim", Item.Aim, SpriteIds.ItemBadges[Item.Aim], BadgeSize),
        Build("Item_Spread", Item.Spread, SpriteIds.ItemBadges[Item.Spread], BadgeSize),
        Build("Item_Bomb", Item.Bomb, SpriteIds.ItemBadges[Item.Bomb], BadgeSize),
        Build("Item_Laser", Item.Laser, SpriteIds.ItemBadges[Item.Laser], BadgeSize),
        Build("Item_Magnet", Item.Magnet, SpriteIds.ItemBadges[Item.Magnet], BadgeSize),
    ];

    /// <summary>The template of item kind <paramref name="kind"/>, or null outside 0-9.</summary>
    public static EntityTemplate? Of(int kind) => kind >= 0 && kind < ByKind.Count ? ByKind[kind] : null;

    private static EntityTemplate Build(string name, int kind, string sprite, float size, bool looks = false) => new(name, w =>
    {
        // Naming the item layer names the ship's too, which the magnet's mask needs.
        var e = new Entity(w, name) { Tag = Item.ItemTag, Layer = ShipLayers.Layer(w, ShipLayers.Item) };
        e.AddComponent(new SpriteRenderer { SpriteId = sprite, Size = new Vec2(size, size), SortingLayer = SortingLayers.Default, Order = SortingOrder });
        e.AddComponent(new CircleCollider2D { Radius = size * 0.45f, IsTrigger = true });
        e.AddComponent(new Rigidbody2D { BodyType = BodyType.Dynamic, Mass = Mass, GravityScale = GravityScale, Drag = Drag, AngularDrag = AngularDrag });
        e.AddComponent(new Item
        {
            id = kind,
            layerPlayer = ShipLayers.MagnetMask(w),
            coin = looks ? [.. SpriteIds.CoinLooks] : [],
        });
        return e;
    });
}
