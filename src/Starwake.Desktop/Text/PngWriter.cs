/*
 * Checks the buffer size, pins the array and lets Skia encode it in place; the folder and file are
 * created only after encoding succeeds, so a failed encode leaves an existing file untouched.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Starwake.Desktop.Text;

/// <summary>Encodes straight-alpha RGBA8 pixels to a PNG file.</summary>
public static class PngWriter
{
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The pixmap reads through a raw address, so the array must not move while it is in use.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            using SKData data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("PNG encoding failed.");
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            using FileStream file = File.Create(path);
            data.SaveTo(file);
        }
        finally
        {
            // The pixmap is already disposed here, even when encoding or saving throws.
            handle.Free();
        }
    }
}
