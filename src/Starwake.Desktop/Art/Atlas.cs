using System.Runtime.InteropServices;
using SkiaSharp;

namespace Starwake.Desktop.Art;

/// <summary>
/// The baked sprite atlas: one RGBA8 image with straight (non-premultiplied) alpha, rows top to bottom,
/// as a GPU texture upload expects it, and the region of every sprite.
/// </summary>
public sealed class Atlas
{
    internal Atlas(int width, int height, byte[] rgba, IReadOnlyDictionary<string, AtlasRegion> regions)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
        Regions = regions;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Pixels, 4 bytes each (R, G, B, A), straight alpha, <c>Width * Height * 4</c> bytes.</summary>
    public byte[] Rgba { get; }

    /// <summary>Sprite regions by sprite id.</summary>
    public IReadOnlyDictionary<string, AtlasRegion> Regions { get; }

    /// <summary>Copies one sprite's pixels (straight RGBA8, tightly packed rows).</summary>
    public byte[] CopyPixels(string id)
    {
        var r = Regions[id];
        var result = new byte[r.Width * r.Height * 4];
        for (var row = 0; row < r.Height; row++)
        {
            Buffer.BlockCopy(Rgba, ((r.Y + row) * Width + r.X) * 4, result, row * r.Width * 4, r.Width * 4);
        }

        return result;
    }

    /// <summary>Writes the whole atlas as a PNG file, for inspection.</summary>
    public void SavePng(string path) => WritePng(path, Width, Height, Rgba);

    internal static void WritePng(string path, int width, int height, byte[] rgba)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var image = SKImage.FromPixels(info, handle.AddrOfPinnedObject(), width * 4)
                ?? throw new InvalidOperationException("Cannot wrap the atlas pixels.");
            using var data = image.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("Cannot encode the atlas as PNG.");
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using var file = File.Create(path);
            data.SaveTo(file);
        }
        finally
        {
            handle.Free();
        }
    }
}
