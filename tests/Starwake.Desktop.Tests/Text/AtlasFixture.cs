using Starwake.Desktop.Text;

namespace Starwake.Desktop.Tests.Text;

/// <summary>One atlas from the system font (CI installs fontconfig and DejaVu), shared by a test class.</summary>
public sealed class AtlasFixture
{
    public AtlasFixture()
    {
        string? path = FontLocator.Find();
        if (path is null)
            throw new InvalidOperationException("No system font found: install fontconfig and fonts-dejavu-core.");
        Atlas = GlyphAtlas.Build(path, 64, 2);
    }

    public GlyphAtlas Atlas { get; }

    /// <summary>
    /// Draws a layout's quads into an alpha canvas (nearest sampling from the atlas), so tests can see where ink lands.
    /// </summary>
    public float[,] Rasterise(TextLayoutResult layout, int width, int height)
    {
        var ink = new float[height, width];
        foreach (GlyphQuad q in layout.Quads)
        {
            for (int y = (int)MathF.Floor(q.Y); y < MathF.Ceiling(q.Y + q.Height); y++)
                for (int x = (int)MathF.Floor(q.X); x < MathF.Ceiling(q.X + q.Width); x++)
                {
                    if (x < 0 || y < 0 || x >= width || y >= height)
                        continue;
                    float u = (x + 0.5f - q.X) / q.Width, v = (y + 0.5f - q.Y) / q.Height;
                    if (u is < 0f or >= 1f || v is < 0f or >= 1f)
                        continue;
                    int sx = q.Source.X + (int)(u * q.Source.Width), sy = q.Source.Y + (int)(v * q.Source.Height);
                    float a = Atlas.Pixels[(sy * Atlas.Width + sx) * 4 + 3] / 255f;
                    ink[y, x] = MathF.Max(ink[y, x], a);
                }
        }
        return ink;
    }

    /// <summary>Bounding box of pixels with more than half coverage: (left, top, right, bottom) exclusive, or null.</summary>
    public static (int Left, int Top, int Right, int Bottom)? InkBounds(float[,] ink)
    {
        int h = ink.GetLength(0), w = ink.GetLength(1);
        int l = w, t = h, r = -1, b = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (ink[y, x] > 0.5f)
                    (l, t, r, b) = (Math.Min(l, x), Math.Min(t, y), Math.Max(r, x + 1), Math.Max(b, y + 1));
        return r < 0 ? null : (l, t, r, b);
    }
}
