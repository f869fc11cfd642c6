using Starwake.Engine;
using Starwake.Game.Content;

namespace Starwake.Game.Enemies;

// What the enemies need to know about the coins and items they drop.
internal static class DropLooks
{
    /// <summary>The looks a dropped coin is given one of (the first three are drawn from).</summary>
    public static IReadOnlyList<string> CoinLooksOf(Entity? coin, string[] fallback) =>
        fallback.Length > 0 ? fallback : SpriteIds.CoinLooks;

    /// <summary>Kind 0-9 of a dropped item; <paramref name="fallback"/> when it does not tell.</summary>
    public static int ItemIdOf(Entity? item, int fallback) => fallback;
}
