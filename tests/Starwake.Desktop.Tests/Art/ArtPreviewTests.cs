/*
 * Bakes the full atlas, writes the preview pictures to a folder under the system's temp path, and
 * decodes them again to prove that they hold real art.
 */
using SkiaSharp;
using Starwake.Desktop.Art;

namespace Starwake.Desktop.Tests.Art;

public class ArtPreviewTests
{
    [Fact]
    public void Preview_pictures_are_written_and_show_the_art()
    {
        var atlas = AtlasBaker.BakeAll(ArtCatalog.All);
        var dir = Path.Combine(Path.GetTempPath(), "starwake-art");
        var paths = ArtPreview.SaveAll(atlas, dir);

        foreach (var path in paths)
        {
            using var bitmap = SKBitmap.Decode(path);
            Assert.NotNull(bitmap);
            // The mock-up, 540 wide, just meets this limit.
            Assert.True(bitmap.Width >= 540 && bitmap.Height >= 540, path);
        }

        using var mockup = SKBitmap.Decode(paths[2]);
        Assert.Equal(540, mockup.Width);
        Assert.Equal(960, mockup.Height);
        // A real scene has many distinct colours; a blank or single-colour picture fails.
        var colours = new HashSet<uint>();
        // A step of 7 samples 78 columns by 138 rows, 10,764 pixels, which is ample for the count
        // of 500 and much quicker than reading the full picture.
        for (var y = 0; y < mockup.Height; y += 7)
        {
            for (var x = 0; x < mockup.Width; x += 7)
            {
                colours.Add((uint)mockup.GetPixel(x, y));
            }
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} colours in the mock-up");
    }
}
