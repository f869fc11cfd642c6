namespace Starwake.Desktop.Art;

/// <summary>Every sprite recipe of the game, one per id in <c>SpriteIds.All</c>.</summary>
public static class ArtCatalog
{
    /// <summary>All recipes, in a stable order.</summary>
    public static IReadOnlyList<ArtRecipe> All { get; } =
    [
        .. BackgroundArt.Recipes(),
        .. PlayerArt.Recipes(),
        .. BulletArt.Recipes(),
        .. LaserArt.Recipes(),
        .. CoinArt.Recipes(),
        .. ItemArt.Recipes(),
        .. EffectArt.Recipes(),
        .. EnemyArt.Recipes(),
        .. BossArt.Recipes(),
        .. UiArt.Recipes(),
        .. FocusArt.Recipes(),
    ];
}
