/*
 * Keeps the list of sprite ids and the catalogue of drawing recipes in step, and pins the counts,
 * positions and sizes that other code may index into. The tests read only static data and bake
 * nothing, so a mismatch shows up here without any drawing.
 */
using Starwake.Desktop.Art;
using Starwake.Game.Content;

namespace Starwake.Desktop.Tests.Art;

public class ArtCatalogTests
{
    [Fact]
    public void Every_sprite_id_has_exactly_one_recipe_and_every_recipe_an_id()
    {
        var ids = SpriteIds.All;
        var recipes = ArtCatalog.All.Select(r => r.Id).ToList();

        // Except works on sets and hides duplicates, so the counts are compared first. Only both
        // checks together prove a one-to-one match.
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(recipes.Count, recipes.Distinct(StringComparer.Ordinal).Count());
        Assert.Empty(ids.Except(recipes, StringComparer.Ordinal));
        Assert.Empty(recipes.Except(ids, StringComparer.Ordinal));
    }

    [Fact]
    public void Ids_are_lower_snake_case()
    {
        foreach (var id in SpriteIds.All)
        {
            // Accepts ui_panel, but refuses Ui_panel, ui__panel and a trailing underscore.
            Assert.Matches("^[a-z][a-z0-9]*(_[a-z0-9]+)*$", id);
        }
    }

    [Fact]
    public void Grouped_lists_have_the_shapes_templates_rely_on()
    {
        Assert.Equal(4, SpriteIds.Backgrounds.Count);
        Assert.Equal(3, SpriteIds.CoinLooks.Count);
        Assert.Equal(10, SpriteIds.ItemBadges.Count);
        // The position in the list matters, not just membership: reordering the badges would give
        // an item the wrong picture.
        Assert.Equal(SpriteIds.ItemHealth, SpriteIds.ItemBadges[1]);
        Assert.Equal(SpriteIds.ItemBigCoin, SpriteIds.ItemBadges[4]);
        Assert.Equal(SpriteIds.ItemMagnet, SpriteIds.ItemBadges[9]);
        Assert.True(SpriteIds.ClassicEnemies.Count >= 6);
        Assert.All(SpriteIds.ClassicEnemies, kind => Assert.Equal(6, kind.Count));
        Assert.Equal(4, SpriteIds.LineEnemies.Count);
        Assert.True(SpriteIds.Bosses.Count >= 4);
        Assert.Equal(6, SpriteIds.HudIcons.Count);
        // Ids in the groups must also be in All, or the one-to-one check above would never see
        // them.
        Assert.All(
            SpriteIds.Backgrounds.Concat(SpriteIds.CoinLooks).Concat(SpriteIds.ItemBadges).Concat(SpriteIds.ClassicEnemies.SelectMany(k => k))
                .Concat(SpriteIds.LineEnemies).Concat(SpriteIds.Bosses).Concat(SpriteIds.BossParts).Concat(SpriteIds.HudIcons),
            id => Assert.Contains(id, SpriteIds.All));
    }

    [Fact]
    public void Backgrounds_are_540_by_960()
    {
        foreach (var id in SpriteIds.Backgrounds)
        {
            // Single throws when the recipe is missing or present twice.
            var r = ArtCatalog.All.Single(x => x.Id == id);
            Assert.Equal((540, 960), (r.Width, r.Height));
        }
    }

    [Fact]
    public void Nine_slice_insets_lie_inside_their_sprites()
    {
        var sliced = ArtCatalog.All.Where(r => r.Slice is not null).ToList();
        // These two known sprites keep the loop below from passing on an empty list.
        Assert.Contains(sliced, r => r.Id == SpriteIds.UiPanel);
        Assert.Contains(sliced, r => r.Id == SpriteIds.UiButtonPressed);
        foreach (var r in sliced)
        {
            var s = r.Slice!.Value;
            Assert.True(s.FitsInside(r.Width, r.Height), $"{r.Id}: {s} in {r.Width}x{r.Height}");
        }
    }

    /// <summary>
    /// The arguments are left, top, right, bottom, then width and height. Insets of 10 and 10 leave
    /// one pixel of a width of 21, which fits, and none of 20, which does not. Zero insets fit a
    /// width of 1, and a negative inset is refused even with room to spare.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 10, 10, 21, 21, true)]
    [InlineData(10, 10, 10, 10, 20, 21, false)]
    [InlineData(0, 5, 0, 5, 1, 11, true)]
    [InlineData(-1, 0, 0, 0, 10, 10, false)]
    public void Nine_slice_fit_needs_a_centre_of_at_least_one_pixel(int l, int t, int r, int b, int w, int h, bool fits)
    {
        Assert.Equal(fits, new NineSlice(l, t, r, b).FitsInside(w, h));
    }
}
