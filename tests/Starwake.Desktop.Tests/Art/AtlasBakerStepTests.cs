/*
 * Bakes small made-up recipes and checks the baker's contract rather than the game's real art. The
 * same four squares go through its three entry points: BakeSteps enumerated to the end, Step
 * called until IsComplete, and the one-call BakeAll, whose output is the reference for the stepped
 * bake. The rest pins down the pixel format and when bad input is refused: recipe lists fail in
 * the constructor, a throwing draw callback in Step.
 */
using SkiaSharp;
using Starwake.Desktop.Art;

namespace Starwake.Desktop.Tests.Art;

public class AtlasBakerStepTests
{
    private static ArtRecipe Square(string id, int w, int h, SKColor color) =>
        new(id, w, h, c => c.Clear(color));

    /// <summary>
    /// The 128-alpha entry exists for the straight-alpha test, which looks it up by id. Adding an
    /// entry breaks the literal region count of 4 in the first test.
    /// </summary>
    private static readonly ArtRecipe[] Small =
    [
        Square("red", 10, 20, SKColors.Red),
        Square("green", 30, 5, SKColors.Lime),
        Square("blue", 7, 7, SKColors.Blue),
        Square("half", 12, 12, new SKColor(255, 128, 0, 128)),
    ];

    [Fact]
    public void Steps_report_rising_progress_up_to_one_and_the_atlas_only_at_the_end()
    {
        var baker = new AtlasBaker(Small);
        Assert.Equal(0f, baker.Progress);
        Assert.False(baker.IsComplete);
        Assert.Throws<InvalidOperationException>(() => baker.Atlas);

        var seen = baker.BakeSteps().ToList();
        Assert.Equal(Small.Length, seen.Count);
        // Comparing with a sorted copy allows equal neighbours, so progress may stall but not
        // fall.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.All(seen.SkipLast(1), p => Assert.InRange(p, 0.0001f, 0.9999f));
        Assert.Equal(1f, seen[^1]);
        Assert.True(baker.IsComplete);
        Assert.Equal(4, baker.Atlas.Regions.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(100)]
    public void Any_budget_produces_the_same_pixels(int budget)
    {
        var reference = AtlasBaker.BakeAll(Small);
        var baker = new AtlasBaker(Small);
        var calls = 0;
        while (!baker.IsComplete)
        {
            baker.Step(budget);
            calls++;
        }

        // Ceiling division, one recipe per unit of budget: with 4 recipes a budget of 3 needs (4 +
        // 3 - 1) / 3 = 2 calls, and 100 needs 1.
        Assert.Equal((Small.Length + budget - 1) / budget, calls);
        Assert.Equal(reference.Rgba, baker.Atlas.Rgba);
        Assert.Equal(reference.Regions, baker.Atlas.Regions);
    }

    [Fact]
    public void Pixels_are_straight_alpha_rgba()
    {
        var atlas = AtlasBaker.BakeAll(Small);
        var red = atlas.CopyPixels("red");
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, red[..4]);
        var half = atlas.CopyPixels("half");
        Assert.Equal(128, half[3]);
        // The ranges absorb premultiply rounding: green 128 at alpha 128 is stored as about 64,
        // and 64 * 255 / 128 gives 127.5.
        Assert.InRange(half[0], 253, 255);
        Assert.InRange(half[1], 126, 130);
        Assert.Equal(0, half[2]);
    }

    [Fact]
    public void Clear_pixels_next_to_drawn_ones_take_their_colour()
    {
        var dot = new ArtRecipe("dot", 9, 9, c =>
        {
            using var paint = new SKPaint { Color = SKColors.Yellow };
            c.DrawRect(3, 3, 3, 3, paint);
        });
        var px = AtlasBaker.BakeAll([dot]).CopyPixels("dot");
        // Row 4, column 2 of a 9-wide picture is byte (4 * 9 + 2) * 4 = 152; the square starts at
        // column 3.
        var beside = (4 * 9 + 2) * 4; // just left of the square
        Assert.Equal(0, px[beside + 3]);
        Assert.Equal((255, 255, 0), (px[beside], px[beside + 1], px[beside + 2]));
    }

    [Fact]
    public void Duplicate_ids_and_bad_sizes_are_rejected()
    {
        Assert.Throws<ArgumentException>(() => new AtlasBaker([Square("a", 4, 4, SKColors.Red), Square("a", 4, 4, SKColors.Red)]));
        Assert.Throws<ArgumentException>(() => new AtlasBaker([Square("a", 0, 4, SKColors.Red)]));
        Assert.Throws<ArgumentException>(() => new AtlasBaker([Square("a", 5000, 4, SKColors.Red)]));
        // Slices of 5 from both sides use up the whole 10 pixels and leave no centre to stretch.
        Assert.Throws<ArgumentException>(() => new AtlasBaker([Square("a", 10, 10, SKColors.Red) with { Slice = NineSlice.Uniform(5) }]));
    }

    [Fact]
    public void Art_that_cannot_fit_is_reported()
    {
        // Together these need 80 million pixels. The callbacks can be empty because the
        // constructor throws before anything is drawn.
        var huge = Enumerable.Range(0, 20).Select(i => new ArtRecipe($"big{i}", 2000, 2000, _ => { })).ToList();
        Assert.Throws<InvalidOperationException>(() => new AtlasBaker(huge));
    }

    [Fact]
    public void A_failing_recipe_names_itself()
    {
        var baker = new AtlasBaker([new ArtRecipe("broken", 4, 4, _ => throw new FormatException("boom"))]);
        var ex = Assert.Throws<InvalidOperationException>(() => baker.Step(1));
        Assert.Contains("broken", ex.Message);
        Assert.IsType<FormatException>(ex.InnerException);
    }
}
