using SkiaSharp;
using static Starwake.Desktop.Art.ArtKit;

namespace Starwake.Desktop.Art;

/// <summary>Shared shading for hostile craft: bevelled hull, neon outline, glowing eye and engines.</summary>
internal static class CraftKit
{
    public static readonly SKColor Metal = new(0x3C, 0x36, 0x5C);
    public static readonly SKColor MetalDark = new(0x1A, 0x16, 0x30);
    public static readonly SKColor MetalLight = new(0x76, 0x70, 0x9C);

    /// <summary>
    /// A hull piece: aura, gradient body lit from the -y side, a darker inset plate scaled about
    /// (<paramref name="cx"/>, <paramref name="cy"/>), a neon rim.
    /// </summary>
    public static void Hull(SKCanvas c, SKPath p, Palette pal, float cx = 0f, float cy = 0f, float inset = 0.62f, float rim = 0.035f, float aura = 0.5f)
    {
        var b = p.Bounds;
        Glow(c, p, A(pal.Glow, aura), Math.Max(b.Width, b.Height) * 0.05f);
        FillLinear(c, p, new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), [pal.Bright, pal.Main, pal.Deep], [0f, 0.45f, 1f]);
        if (inset > 0)
        {
            c.Save();
            c.Translate(cx, cy);
            c.Scale(inset);
            c.Translate(-cx, -cy);
            FillLinear(c, p, new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), [A(pal.Deep, 0.55f), A(Mix(pal.Deep, Night, 0.5f), 0.9f)], null);
            c.Restore();
        }

        Glow(c, p, A(pal.Glow, 0.9f), rim * 1.2f, rim * 1.6f);
        Stroke(c, p, Mix(pal.Glow, SKColors.White, 0.35f), rim);
    }

    /// <summary>Dark armour plating (boss hulls): steel gradient with a thin neon seam.</summary>
    public static void Armour(SKCanvas c, SKPath p, SKColor seam, float seamWidth, bool aura = true)
    {
        var b = p.Bounds;
        if (aura)
        {
            Glow(c, p, A(seam, 0.4f), Math.Max(b.Width, b.Height) * 0.03f);
        }

        FillLinear(c, p, new SKPoint(b.Left, b.Top), new SKPoint(b.Right * 0.3f + b.Left * 0.7f, b.Bottom),
            [MetalLight, Metal, MetalDark], [0f, 0.4f, 1f]);
        Glow(c, p, A(seam, 0.8f), seamWidth * 1.5f, seamWidth * 1.5f);
        Stroke(c, p, Mix(seam, SKColors.White, 0.3f), seamWidth);
    }

    /// <summary>A glowing eye or canopy.</summary>
    public static void Eye(SKCanvas c, float x, float y, float rx, float ry, SKColor glow)
    {
        LightOval(c, x, y, rx * 2.2f, ry * 2.2f, A(glow, 0.8f), 0.2f);
        using var eye = Oval(x, y, rx, ry);
        FillRadial(c, eye, new SKPoint(x - rx * 0.2f, y - ry * 0.3f), Math.Max(rx, ry),
            [SKColors.White, Mix(glow, SKColors.White, 0.55f), glow], [0f, 0.45f, 1f]);
    }

    /// <summary>An engine glow at (x, y).</summary>
    public static void Engine(SKCanvas c, float x, float y, float r, SKColor glow)
    {
        Light(c, x, y, r * 2.4f, A(glow, 0.85f), 0.15f);
        Light(c, x, y, r, SKColors.White, 0.4f);
    }
}
