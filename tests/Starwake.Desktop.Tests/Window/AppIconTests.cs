/*
 * Checks the icon twice: as pixels rendered in memory by AppIcon, and as the png and ico files
 * kept in the source tree, found through IconDir. The two tests share no state, and neither
 * compares the files with the rendering.
 */
using SkiaSharp;
using Starwake.Desktop.Platform;

namespace Starwake.Desktop.Tests.Window;

public class AppIconTests
{
    /// <summary>
    /// Climbs from the test output folder to the one holding Starwake.slnx, so the files are read
    /// from the source tree; outside it, dir ends null and the return throws.
    /// </summary>
    private static string IconDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Starwake.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "src", "Starwake.Desktop", "Icon");
    }

    [Fact]
    public void The_icon_is_a_picture_with_a_transparent_corner_and_a_lit_centre()
    {
        const int size = 64;
        var rgba = AppIcon.RenderRgba(size);
        Assert.Equal(size * size * 4, rgba.Length);
        Assert.Equal(0, rgba[3]); // the rounded tile leaves the corner clear
        // Pixel (32, 32) at four bytes each: (32 * 64 + 32) * 4 = 8320.
        int centre = ((size / 2) * size + size / 2) * 4;
        Assert.True(rgba[centre] + rgba[centre + 1] + rgba[centre + 2] > 300, "the fighter should be bright at the centre");
        Assert.True(rgba.Where((_, i) => i % 4 == 3).Count(a => a == 255) > size * size / 2);
    }

    [Fact]
    public void The_shipped_icon_files_are_a_256_pixel_png_and_a_multi_size_ico()
    {
        using var png = SKBitmap.Decode(Path.Combine(IconDir(), "starwake.png"));
        Assert.Equal((256, 256), (png.Width, png.Height));

        var ico = File.ReadAllBytes(Path.Combine(IconDir(), "starwake.ico"));
        Assert.Equal((0, 1), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2)));
        int count = BitConverter.ToUInt16(ico, 4);
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            int entry = 6 + 16 * i;
            // A side is stored in one byte, so 256 is written as 0.
            int side = ico[entry] == 0 ? 256 : ico[entry];
            int length = BitConverter.ToInt32(ico, entry + 8), offset = BitConverter.ToInt32(ico, entry + 12);
            using var image = SKBitmap.Decode(ico.AsSpan(offset, length));
            Assert.Equal((side, side), (image.Width, image.Height));
            sizes.Add(side);
        }
        Assert.Equal(new[] { 16, 32, 48, 64, 128, 256 }, sizes);
    }
}
