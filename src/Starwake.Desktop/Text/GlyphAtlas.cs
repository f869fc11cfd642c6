using SkiaSharp;

namespace Starwake.Desktop.Text;

/// <summary>
/// White glyphs rendered with SkiaSharp from a TTF into one RGBA8 texture (straight alpha, so the renderer can tint
/// them), with per-glyph metrics. Glyphs are drawn at <see cref="PixelSize"/> and scaled at draw time.
/// </summary>
public sealed class GlyphAtlas : IFontMetrics
{
    /// <summary>The codepoint used for characters the atlas does not hold.</summary>
    public const int FallbackCodepoint = '?';

    private const int AtlasWidth = 1024;

    private readonly Dictionary<int, GlyphInfo> _glyphs;

    private GlyphAtlas(string fontPath, int pixelSize, int padding, int width, int height, byte[] pixels,
        Dictionary<int, GlyphInfo> glyphs, float ascent, float descent, float lineHeight)
    {
        FontPath = fontPath;
        PixelSize = pixelSize;
        Padding = padding;
        Width = width;
        Height = height;
        Pixels = pixels;
        _glyphs = glyphs;
        Ascent = ascent;
        Descent = descent;
        LineHeight = lineHeight;
    }

    /// <summary>Printable ASCII, the Latin-1 supplement, and the symbols the UI uses (× ↑ ★ • … ♥ ▶ and a few more).</summary>
    public static IReadOnlyList<int> DefaultCodepoints { get; } =
    [
        .. Enumerable.Range(0x20, 0x7F - 0x20),
        .. Enumerable.Range(0xA0, 0x100 - 0xA0),
        '×', '↑', '↓', '←', '→', '★', '☆', '•', '…', '♥', '▶', '◀', '▲', '▼', '■', '●', '✓', '✕', '♪', '∞', '€', '—', '–',
        '‘', '’', '“', '”',
    ];

    public string FontPath { get; }

    /// <inheritdoc />
    public float PixelSize { get; }

    /// <summary>Transparent border around every glyph in the texture, in pixels.</summary>
    public int Padding { get; }

    /// <summary>Texture width in pixels.</summary>
    public int Width { get; }

    /// <summary>Texture height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA8 pixels, straight alpha, rows top to bottom: RGB is white everywhere, A is the coverage.</summary>
    public byte[] Pixels { get; }

    /// <inheritdoc />
    public float Ascent { get; }

    /// <summary>Distance below the baseline to the lowest descender, in pixels at <see cref="PixelSize"/>.</summary>
    public float Descent { get; }

    /// <inheritdoc />
    public float LineHeight { get; }

    public IReadOnlyDictionary<int, GlyphInfo> Glyphs => _glyphs;

    /// <summary>True when the atlas holds <paramref name="codepoint"/> itself (no fallback).</summary>
    public bool TryGetGlyph(int codepoint, out GlyphInfo glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <inheritdoc />
    public GlyphInfo GetGlyph(int codepoint) =>
        _glyphs.TryGetValue(codepoint, out GlyphInfo glyph) ? glyph : _glyphs[FallbackCodepoint];

    /// <summary>Finds a system font with <see cref="FontLocator"/> and builds an atlas; null when there is none.</summary>
    public static GlyphAtlas? TryBuildDefault(int pixelSize = 64, int padding = 2)
    {
        string? path = FontLocator.Find();
        if (path is null)
            return null;
        try
        {
            return Build(path, pixelSize, padding);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>
    /// Renders <paramref name="codepoints"/> (default <see cref="DefaultCodepoints"/>) from the font at
    /// <paramref name="fontPath"/>. Characters the font lacks are left out and fall back to '?'.
    /// Throws <see cref="InvalidDataException"/> when the file is not a font Skia can read.
    /// </summary>
    public static GlyphAtlas Build(string fontPath, int pixelSize = 64, int padding = 2, IEnumerable<int>? codepoints = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelSize, 4);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        using SKTypeface typeface = SKTypeface.FromFile(fontPath)
            ?? throw new InvalidDataException($"'{fontPath}' is not a readable font.");
        using var font = new SKFont(typeface, pixelSize)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.None, // drawn scaled, so outlines stay true rather than grid-fitted
            Subpixel = true,
            LinearMetrics = true,
        };

        // Collect the glyphs the font really has; '?' is always kept so every lookup has an answer.
        var wanted = new List<(int Codepoint, ushort Glyph)>();
        foreach (int cp in (codepoints ?? DefaultCodepoints).Append(FallbackCodepoint).Distinct())
        {
            ushort id = font.GetGlyph(cp);
            if (id != 0 || cp == FallbackCodepoint)
                wanted.Add((cp, id));
        }

        ushort[] ids = [.. wanted.Select(w => w.Glyph)];
        var advances = new float[ids.Length];
        var bounds = new SKRect[ids.Length];
        font.GetGlyphWidths(ids, advances, bounds, null);

        // Integer boxes around each outline, plus padding.
        var boxes = new (int Left, int Top, int W, int H)[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            SKRect b = bounds[i];
            if (b.Width <= 0 || b.Height <= 0)
            {
                boxes[i] = (0, 0, 0, 0);
                continue;
            }
            int left = (int)MathF.Floor(b.Left), top = (int)MathF.Floor(b.Top);
            int right = (int)MathF.Ceiling(b.Right), bottom = (int)MathF.Ceiling(b.Bottom);
            boxes[i] = (left, top, right - left + 2 * padding, bottom - top + 2 * padding);
        }

        // Shelf packing, tallest first.
        var rects = new AtlasRect[ids.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in Enumerable.Range(0, ids.Length).OrderByDescending(i => boxes[i].H).ThenBy(i => wanted[i].Codepoint))
        {
            var (_, _, w, h) = boxes[i];
            if (w == 0)
                continue;
            if (x + w > AtlasWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            rects[i] = new AtlasRect(x, y, w, h);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, y + shelf));

        var info = new SKImageInfo(AtlasWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            for (int i = 0; i < ids.Length; i++)
            {
                if (rects[i].IsEmpty)
                    continue;
                float ox = rects[i].X + padding - boxes[i].Left;
                float oy = rects[i].Y + padding - boxes[i].Top;
                canvas.DrawText(char.ConvertFromUtf32(wanted[i].Codepoint), ox, oy, SKTextAlign.Left, font, paint);
            }
        }

        // White with the coverage as alpha: straight alpha that tints cleanly and filters without dark fringes.
        ReadOnlySpan<byte> src = bitmap.GetPixelSpan();
        var pixels = new byte[AtlasWidth * height * 4];
        for (int p = 0; p < AtlasWidth * height; p++)
        {
            pixels[4 * p] = 255;
            pixels[4 * p + 1] = 255;
            pixels[4 * p + 2] = 255;
            pixels[4 * p + 3] = src[4 * p + 3];
        }

        var glyphs = new Dictionary<int, GlyphInfo>(ids.Length);
        for (int i = 0; i < ids.Length; i++)
        {
            var (left, top, _, _) = boxes[i];
            glyphs[wanted[i].Codepoint] = new GlyphInfo(wanted[i].Codepoint, rects[i], advances[i],
                BearingX: rects[i].IsEmpty ? 0f : left - padding,
                BearingY: rects[i].IsEmpty ? 0f : padding - top);
        }

        SKFontMetrics m = font.Metrics;
        float ascent = -m.Ascent, descent = m.Descent;
        float lineHeight = ascent + descent + MathF.Max(0f, m.Leading);
        return new GlyphAtlas(fontPath, pixelSize, padding, AtlasWidth, height, pixels, glyphs, ascent, descent, lineHeight);
    }

    /// <summary>Writes the texture as a PNG (for inspection).</summary>
    public void SavePng(string path) => PngWriter.Write(path, Pixels, Width, Height);
}
