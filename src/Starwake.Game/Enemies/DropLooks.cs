using Starwake.Engine;
using Starwake.Game.Arena.Items;
using Starwake.Game.Content;

namespace Starwake.Game.Enemies;

// What the enemies need to know about the coins and items they drop.
internal static class DropLooks
{
    /// <summary>The looks a dropped coin is given one of: its own item's coin looks, else the fallback.</summary>
    public static IReadOnlyList<string> CoinLooksOf(Entity? coin, string[] fallback)
    {
        var own = coin?.GetComponent<Item>()?.coin;
        if (own is { Length: >= 3 }) return own;
        return fallback.Length > 0 ? fallback : SpriteIds.CoinLooks;
    }

    /// <summary>Kind 0-9 of a dropped item: its item component's id, else <paramref name="fallback"/>.</summary>
    public static int ItemIdOf(Entity? item, int fallback) => item?.GetComponent<Item>()?.id ?? fallback;
}
