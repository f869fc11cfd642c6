using SkiaSharp;
using Starwake.Game.Content;
using static Starwake.Desktop.Art.ArtKit;

namespace Starwake.Desktop.Art;

/// <summary>
/// The keyboard and pad focus ring: a bright neon outline with corner ticks, drawn around the focused widget and
/// standing a little outside it. White-hot core over the cyan glow, so it reads above the highlighted button look.
/// </summary>
internal static class FocusArt
{
    public static IEnumerable<ArtRecipe> Recipes()
    {
        yield return new ArtRecipe(SpriteIds.UiFocusRing, 160, 112, WideRing) { Slice = NineSlice.Uniform(44) };
        yield return new ArtRecipe(SpriteIds.UiFocusRingRound, 176, 176, RoundRing);
    }

    private static readonly SKColor Hot = Mix(Cyan, SKColors.White, 0.55f);

    private static void WideRing(SKCanvas c)
    {
        using var ring = RoundRect(10, 10, 140, 92, 30);
        Neon(c, ring, Hot, 4f, 5f, 0.95f);
        // Corner ticks just outside the outline, in the border cells so the nine-slice keeps them at the corners.
        using var ticks = Build(b =>
        {
            b.MoveTo(4, 30); b.LineTo(4, 12); b.QuadTo(4, 4, 12, 4); b.LineTo(30, 4);
            b.MoveTo(130, 4); b.LineTo(148, 4); b.QuadTo(156, 4, 156, 12); b.LineTo(156, 30);
            b.MoveTo(156, 82); b.LineTo(156, 100); b.QuadTo(156, 108, 148, 108); b.LineTo(130, 108);
            b.MoveTo(30, 108); b.LineTo(12, 108); b.QuadTo(4, 108, 4, 100); b.LineTo(4, 82);
        });
        Stroke(c, ticks, SKColors.White, 3f);
    }

    private static void RoundRing(SKCanvas c)
    {
        Unit(c, 176, 176);
        using var ring = Circle(0, 0, 0.86f);
        Neon(c, ring, Hot, 0.045f, 0.05f, 0.95f);
        for (var i = 0; i < 4; i++)
        {
            c.Save();
            c.RotateDegrees(i * 90);
            using var tick = Poly(-0.08f, -0.995f, 0.08f, -0.995f, 0f, -0.9f);
            Fill(c, tick, SKColors.White);
            c.Restore();
        }
    }
}
