using SkiaSharp;
using Starwake.Desktop.Art;
using Starwake.Game.Content;

namespace Starwake.Desktop.Platform;

/// <summary>
/// The application icon: the player's fighter inside its shield bubble on a rounded deep-space tile, drawn with the
/// same recipes as the game's art. The window gets it at start-up; <see cref="WriteFiles"/> makes the PNG and ICO
/// files the installers and the Linux desktop entry use (kept in the repository under <c>Icon/</c>).
/// </summary>
public static class AppIcon
{
    /// <summary>The icon as straight (non-premultiplied) RGBA rows, top row first.</summary>
    public static byte[] RenderRgba(int size)
    {
        using var bitmap = Render(size);
        return bitmap.Bytes;
    }

    private static SKBitmap Render(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        float s = size;
        var tile = new SKRoundRect(new SKRect(s * 0.03f, s * 0.03f, s * 0.97f, s * 0.97f), s * 0.2f);
        using (var back = new SKPaint { IsAntialias = true })
        {
            back.Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.5f, s * 0.42f), s * 0.7f,
                [new SKColor(0x3A, 0x1C, 0x6E), new SKColor(0x14, 0x0C, 0x36), new SKColor(0x06, 0x04, 0x12)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(tile, back);
        }
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.025f, Color = new SKColor(0x35, 0xE0, 0xFF) })
        {
            rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, s * 0.02f);
            canvas.DrawRoundRect(tile, rim);
        }
        Draw(canvas, SpriteIds.PlayerShield, s * 0.5f, s * 0.52f, s * 0.86f);
        Draw(canvas, SpriteIds.PlayerShip, s * 0.5f, s * 0.52f, s * 0.66f);
        canvas.Flush();
        return bitmap;
    }

    // One of the player's recipes, centred at (x, y) and scaled to a square of side `side`.
    private static void Draw(SKCanvas canvas, string id, float x, float y, float side)
    {
        var recipe = ArtCatalog.All.First(r => r.Id == id);
        canvas.Save();
        canvas.Translate(x - side / 2f, y - side / 2f);
        canvas.Scale(side / recipe.Width, side / recipe.Height);
        recipe.Draw(canvas);
        canvas.Restore();
    }

    /// <summary>Writes <c>starwake.png</c> (256 px) and <c>starwake.ico</c> (16 to 256 px) into <paramref name="dir"/>.</summary>
    public static void WriteFiles(string dir)
    {
        Directory.CreateDirectory(dir);
        int[] sizes = [16, 32, 48, 64, 128, 256];
        var pngs = sizes.Select(EncodePng).ToArray();
        File.WriteAllBytes(Path.Combine(dir, "starwake.png"), pngs[^1]);
        using var ico = new BinaryWriter(File.Create(Path.Combine(dir, "starwake.ico")));
        // ICONDIR, then one ICONDIRENTRY per image, then the images as PNG (allowed since Windows Vista).
        ico.Write((ushort)0);
        ico.Write((ushort)1);
        ico.Write((ushort)sizes.Length);
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            ico.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            ico.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            ico.Write((byte)0);
            ico.Write((byte)0);
            ico.Write((ushort)1);
            ico.Write((ushort)32);
            ico.Write(pngs[i].Length);
            ico.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) ico.Write(png);
    }

    private static byte[] EncodePng(int size)
    {
        using var bitmap = Render(size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
