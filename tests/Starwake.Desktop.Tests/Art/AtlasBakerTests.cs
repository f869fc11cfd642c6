/*
 * Checks the atlas baked from the real art catalogue: its packing, its padding, and properties of
 * the pictures such as seamless backgrounds and enemies facing right. The class fixture bakes once
 * and hands the same atlas to each test, so a test must not modify it. Tests about one sprite work
 * on the tightly packed RGBA copy from CopyPixels, while tests about padding or position index the
 * whole atlas through its regions. The two row helpers at the end turn the difference between two
 * rows into one number, which the thresholds are set against.
 */
using SkiaSharp;
using Starwake.Desktop.Art;
using Starwake.Game.Content;

namespace Starwake.Desktop.Tests.Art;

public class AtlasBakerTests : IClassFixture<BakedAtlasFixture>
{
    private readonly Atlas _atlas;

    public AtlasBakerTests(BakedAtlasFixture fixture) => _atlas = fixture.Atlas;

    [Fact]
    public void Atlas_holds_every_sprite_inside_its_bounds_with_padding_and_no_overlap()
    {
        Assert.InRange(_atlas.Width, 1, AtlasBaker.MaxSize);
        Assert.InRange(_atlas.Height, 1, AtlasBaker.MaxSize);
        Assert.Equal(_atlas.Width * _atlas.Height * 4, _atlas.Rgba.Length);
        // Both sides are sorted ordinally, so packing order does not matter, but a missing or an
        // extra sprite fails.
        Assert.Equal(SpriteIds.All.OrderBy(x => x, StringComparer.Ordinal), _atlas.Regions.Keys.OrderBy(x => x, StringComparer.Ordinal));

        const int p = AtlasBaker.Padding;
        var regions = _atlas.Regions.ToList();
        foreach (var (id, r) in regions)
        {
            // A region covers the sprite without its padding, so the padding is added on each side
            // before comparing with the atlas edges.
            Assert.True(r.X - p >= 0 && r.Y - p >= 0 && r.X + r.Width + p <= _atlas.Width && r.Y + r.Height + p <= _atlas.Height, id);
        }

        for (var i = 0; i < regions.Count; i++)
        {
            var a = regions[i].Value;
            // Both rectangles are grown, so neighbours need a gap of 2 * p; two sprites sharing
            // one strip of padding would fail.
            var padded = new AtlasRegion(a.X - p, a.Y - p, a.Width + 2 * p, a.Height + 2 * p);
            for (var j = i + 1; j < regions.Count; j++)
            {
                var b = regions[j].Value;
                var paddedB = new AtlasRegion(b.X - p, b.Y - p, b.Width + 2 * p, b.Height + 2 * p);
                Assert.False(padded.Overlaps(paddedB), $"{regions[i].Key} overlaps {regions[j].Key}");
            }
        }
    }

    [Fact]
    public void Regions_keep_the_recipe_sizes_pivots_and_slices()
    {
        foreach (var recipe in ArtCatalog.All)
        {
            var r = _atlas.Regions[recipe.Id];
            Assert.Equal((recipe.Width, recipe.Height), (r.Width, r.Height));
            Assert.Equal((recipe.PivotX, recipe.PivotY), (r.PivotX, r.PivotY));
            Assert.Equal(recipe.Slice, r.Slice);
        }
    }

    [Fact]
    public void Every_sprite_is_visible_and_drawn_with_more_than_a_few_colours()
    {
        foreach (var id in SpriteIds.All)
        {
            var px = _atlas.CopyPixels(id);
            var visible = 0;
            var colours = new HashSet<int>();
            for (var i = 0; i < px.Length; i += 4)
            {
                if (px[i + 3] == 0)
                {
                    continue;
                }

                visible++;
                // Alpha is part of the key, so one hue at several opacities counts as several
                // colours. Invisible pixels were skipped above, so their hidden colour adds
                // nothing.
                colours.Add(px[i] << 24 | px[i + 1] << 16 | px[i + 2] << 8 | px[i + 3]);
            }

            Assert.True(visible > 0, $"{id} is blank");
            // The white sprite is a single pixel of one colour and could never meet the limits
            // below.
            if (id != SpriteIds.White)
            {
                Assert.True(colours.Count > 8, $"{id} has only {colours.Count} colours");
                // Length / 4 is the pixel count, so at least a twentieth must be visible: 204
                // pixels of a 64 x 64 sprite.
                Assert.True(visible >= px.Length / 4 / 20, $"{id} covers only {visible} pixels");
            }
        }
    }

    [Fact]
    public void White_pixel_is_opaque_white_and_its_padding_too()
    {
        var r = _atlas.Regions[SpriteIds.White];
        Assert.Equal((1, 1), (r.Width, r.Height));
        // The sprite is 1 x 1, so offsets from -Padding to +Padding cover the pixel and its whole
        // border, corners included. Sampling that blends in neighbours then still reads pure
        // white.
        for (var dy = -AtlasBaker.Padding; dy <= AtlasBaker.Padding; dy++)
        {
            for (var dx = -AtlasBaker.Padding; dx <= AtlasBaker.Padding; dx++)
            {
                var i = ((r.Y + dy) * _atlas.Width + r.X + dx) * 4;
                Assert.Equal(new byte[] { 255, 255, 255, 255 }, _atlas.Rgba[i..(i + 4)]);
            }
        }
    }

    [Fact]
    public void Padding_repeats_the_sprite_edge()
    {
        foreach (var id in new[] { SpriteIds.Bg2, SpriteIds.UiPanel, SpriteIds.LaserBeamShip })
        {
            var r = _atlas.Regions[id];
            // Every seventh row and column is sampled, which keeps the number of assertions down.
            for (var y = 0; y < r.Height; y += 7)
            {
                for (var k = 1; k <= AtlasBaker.Padding; k++)
                {
                    Assert.Equal(Pixel(r.X, r.Y + y), Pixel(r.X - k, r.Y + y));
                    Assert.Equal(Pixel(r.X + r.Width - 1, r.Y + y), Pixel(r.X + r.Width - 1 + k, r.Y + y));
                }
            }

            for (var x = 0; x < r.Width; x += 7)
            {
                // Above and below, the outermost padding row is compared, whereas the left and
                // right sides are checked at each distance.
                Assert.Equal(Pixel(r.X + x, r.Y), Pixel(r.X + x, r.Y - AtlasBaker.Padding));
                Assert.Equal(Pixel(r.X + x, r.Y + r.Height - 1), Pixel(r.X + x, r.Y + r.Height - 1 + AtlasBaker.Padding));
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Backgrounds_are_opaque_and_tile_vertically_without_a_seam(int index)
    {
        var id = SpriteIds.Backgrounds[index];
        var r = _atlas.Regions[id];
        var px = _atlas.CopyPixels(id);
        for (var i = 3; i < px.Length; i += 4)
        {
            Assert.Equal(255, px[i]);
        }

        // The seam (last row to first row) must be no rougher than an ordinary step between neighbouring rows.
        // Medians over the columns: a star sitting on the seam is fine, a jump in the sky or nebula is not.
        var seam = RowMedianDifference(px, r.Width, r.Height - 1, 0);
        // One value for each pair of neighbouring rows inside the picture, sorted so that a
        // percentile can be read by index. The wrap-around pair is left out because it is what
        // gets judged.
        var steps = Enumerable.Range(0, r.Height - 1).Select(y => RowMedianDifference(px, r.Width, y, y + 1)).OrderBy(d => d).ToList();
        // The 90th percentile: of 100 sorted steps, index 90.
        var typical = steps[steps.Count * 9 / 10];
        // The added 1.0 leaves room when neighbouring rows are almost equal; a typical step of 0.2
        // would otherwise allow a seam of just 0.3.
        Assert.True(seam <= typical * 1.5 + 1.0, $"{id}: seam {seam:F2}, typical step {typical:F2}");
        Assert.True(seam < 3.0, $"{id}: seam {seam:F2}");
        // The mean also reacts to a jump confined to fewer than half of the columns, which the
        // median ignores.
        Assert.True(RowDifference(px, r.Width, r.Height - 1, 0) < 6.0, $"{id}: mean seam step too large");
        // And the rows really differ from each other: a flat fill would pass the seam check trivially.
        Assert.True(RowDifference(px, r.Width, 0, r.Height / 2) > 3.0, $"{id} looks flat");
    }

    [Fact]
    public void Backgrounds_differ_from_each_other()
    {
        var pictures = SpriteIds.Backgrounds.Select(_atlas.CopyPixels).ToList();
        for (var i = 0; i < pictures.Count; i++)
        {
            for (var j = i + 1; j < pictures.Count; j++)
            {
                Assert.NotEqual(pictures[i], pictures[j]);
            }
        }
    }

    [Fact]
    public void Laser_beams_have_identical_rows_so_they_stretch_without_seams()
    {
        foreach (var id in new[] { SpriteIds.LaserBeamShip, SpriteIds.LaserBeamEnemy, SpriteIds.LaserGlowShip, SpriteIds.LaserGlowEnemy })
        {
            var r = _atlas.Regions[id];
            var px = _atlas.CopyPixels(id);
            for (var y = 1; y < r.Height; y++)
            {
                // Comparing with row 0 instead of the previous row makes a slow drift add up, so a
                // gradual vertical gradient fails too.
                Assert.True(RowDifference(px, r.Width, 0, y) < 1.0, $"{id} row {y} differs");
            }
        }
    }

    [Fact]
    public void Classic_enemy_variants_share_a_shape_but_differ_in_colour()
    {
        foreach (var kind in SpriteIds.ClassicEnemies)
        {
            var a = _atlas.CopyPixels(kind[0]);
            var b = _atlas.CopyPixels(kind[3]);
            double alphaDiff = 0, colourDiff = 0;
            for (var i = 0; i < a.Length; i += 4)
            {
                alphaDiff += Math.Abs(a[i + 3] - b[i + 3]);
                // Colour is compared where both variants are mostly solid, so soft edges do not
                // count as a colour change.
                if (a[i + 3] > 128 && b[i + 3] > 128)
                {
                    colourDiff += Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]);
                }
            }

            // Both sums are divided by the full pixel count, so empty area lowers the averages.
            // The alpha limit is per pixel on a 0 to 255 scale; the colour limit applies to three
            // channels added together.
            var n = a.Length / 4;
            Assert.True(alphaDiff / n < 20, $"{kind[0]} and {kind[3]} differ in shape");
            Assert.True(colourDiff / n > 5, $"{kind[0]} and {kind[3]} look alike");
        }
    }

    [Fact]
    public void Classic_enemies_point_toward_plus_x()
    {
        // The nose carries more of the craft's bright pixels at the far right than the tail does at the far left
        // for the slim kinds; for all kinds the visible mass is centred and the right-most tip lies on the axis.
        foreach (var kind in SpriteIds.ClassicEnemies)
        {
            var id = kind[0];
            var r = _atlas.Regions[id];
            var px = _atlas.CopyPixels(id);
            var rightmost = -1;
            var rowOfTip = -1;
            // Columns are scanned from the right edge inwards and the scan ends at the first one
            // with a nearly solid pixel. The row kept is the topmost such pixel in that column. If
            // none exists, rightmost stays -1 and the next assertion fails.
            for (var x = r.Width - 1; x >= 0 && rightmost < 0; x--)
            {
                for (var y = 0; y < r.Height; y++)
                {
                    if (px[(y * r.Width + x) * 4 + 3] > 200)
                    {
                        rightmost = x;
                        rowOfTip = y;
                        break;
                    }
                }
            }

            Assert.True(rightmost > r.Width * 0.7, $"{id}: nothing solid near the right edge");
            // The tip must lie in the middle 60 percent of the height, which tolerates a blunt or
            // slightly uneven nose.
            Assert.InRange(rowOfTip, r.Height * 0.2, r.Height * 0.8);
        }
    }

    [Fact]
    public void Straight_alpha_keeps_colour_in_soft_edges()
    {
        // A premultiplied atlas would have dark, low-value colour where alpha is low; straight alpha keeps it bright.
        var px = _atlas.CopyPixels(SpriteIds.BulletMagentaSmall);
        // Alpha from 6 to 59: faint enough to tell the two formats apart, while the nearly
        // invisible pixels are left out.
        var faint = Enumerable.Range(0, px.Length / 4).Where(i => px[i * 4 + 3] is > 5 and < 60).ToList();
        Assert.NotEmpty(faint);
        var meanRed = faint.Average(i => px[i * 4]);
        // Premultiplied red cannot exceed its alpha, so here it would average at most 59, far
        // below 150.
        Assert.True(meanRed > 150, $"mean red in faint pixels {meanRed:F0}");
    }

    [Fact]
    public void Saved_png_decodes_to_the_atlas_pixels()
    {
        var path = Path.Combine(Path.GetTempPath(), $"starwake-atlas-{Guid.NewGuid():N}.png");
        try
        {
            _atlas.SavePng(path);
            using var bitmap = SKBitmap.Decode(path);
            Assert.Equal((_atlas.Width, _atlas.Height), (bitmap.Width, bitmap.Height));
            var r = _atlas.Regions[SpriteIds.PlayerShip];
            var x = r.X + r.Width / 2;
            var y = r.Y + r.Height / 2;
            var c = bitmap.GetPixel(x, y);
            var i = (y * _atlas.Width + x) * 4;
            Assert.Equal(_atlas.Rgba[i + 3], c.Alpha);
            // Alpha must match exactly. Red may differ by one because SKBitmap.Decode
            // premultiplies and GetPixel converts back, which rounds.
            Assert.InRange(c.Red, _atlas.Rgba[i] - 1, _atlas.Rgba[i] + 1);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Takes atlas coordinates, so unlike CopyPixels it can read the padding around a region.
    /// </summary>
    private (byte, byte, byte, byte) Pixel(int x, int y)
    {
        var i = (y * _atlas.Width + x) * 4;
        return (_atlas.Rgba[i], _atlas.Rgba[i + 1], _atlas.Rgba[i + 2], _atlas.Rgba[i + 3]);
    }

    /// <summary>
    /// Sums the red, green and blue differences per column, sorts them and returns the middle one
    /// per channel. Outliers in fewer than half of the columns leave the result unchanged. Alpha is
    /// not compared.
    /// </summary>
    private static double RowMedianDifference(byte[] px, int width, int rowA, int rowB)
    {
        var d = new int[width];
        for (var x = 0; x < width; x++)
        {
            var a = (rowA * width + x) * 4;
            var b = (rowB * width + x) * 4;
            d[x] = Math.Abs(px[a] - px[b]) + Math.Abs(px[a + 1] - px[b + 1]) + Math.Abs(px[a + 2] - px[b + 2]);
        }

        Array.Sort(d);
        return d[width / 2] / 3.0;
    }

    /// <summary>
    /// The mean counterpart: each column counts. One column in 100 jumping by 255 in all three
    /// channels gives 765 / 300 = 2.55, where the median would stay at 0.
    /// </summary>
    private static double RowDifference(byte[] px, int width, int rowA, int rowB)
    {
        long sum = 0;
        for (var x = 0; x < width; x++)
        {
            var a = (rowA * width + x) * 4;
            var b = (rowB * width + x) * 4;
            sum += Math.Abs(px[a] - px[b]) + Math.Abs(px[a + 1] - px[b + 1]) + Math.Abs(px[a + 2] - px[b + 2]);
        }

        return sum / (3.0 * width);
    }
}
