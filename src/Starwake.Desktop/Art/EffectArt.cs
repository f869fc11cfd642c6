/*
 * Builds the effect recipes by stacking soft lights, glows and strokes. Most methods call Unit and
 * draw around the centre; the spark, the streak and ElectricBolt use pixels. Random shapes come
 * from generators with fixed seeds, so a picture comes out the same on each draw, but adding,
 * removing or reordering a random call changes the shapes that follow it. Explosion is shared by
 * the normal and the boss blast, and it leaves its transform on the canvas.
 */
using SkiaSharp;
using Starwake.Game.Content;
using static Starwake.Desktop.Art.ArtKit;

namespace Starwake.Desktop.Art;

/// <summary>Explosions, sparks, smoke, the bomb ring and the electric hazard; drawn for additive blending.</summary>
internal static class EffectArt
{
    private static readonly SKColor Fire = new(0xFF, 0x8A, 0x1A);
    private static readonly SKColor FireHot = new(0xFF, 0xE4, 0x7A);
    private static readonly SKColor Ember = new(0xE8, 0x2C, 0x4A);
    private static readonly SKColor Electric = new(0x7C, 0xA8, 0xFF);

    public static IEnumerable<ArtRecipe> Recipes()
    {
        yield return new ArtRecipe(SpriteIds.FxFlash, 128, 128, Flash);
        yield return new ArtRecipe(SpriteIds.FxSpark, 32, 32, c => Light(c, 16, 16, 16, SKColors.White, 0.18f));
        // Half a pixel is kept free on each side of the 16 by 48 picture.
        yield return new ArtRecipe(SpriteIds.FxStreak, 16, 48, c => LightOval(c, 8, 24, 7.5f, 23.5f, SKColors.White, 0.15f));
        yield return new ArtRecipe(SpriteIds.FxSmoke, 96, 96, Smoke);
        yield return new ArtRecipe(SpriteIds.FxExplosion, 192, 192, c => Explosion(c, 192, 3, Fire, FireHot, Ember));
        yield return new ArtRecipe(SpriteIds.FxBombRing, 256, 256, BombRing);
        yield return new ArtRecipe(SpriteIds.FxElectric, 128, 384, ElectricBolt);
        yield return new ArtRecipe(SpriteIds.FxHit, 64, 64, Hit);
        yield return new ArtRecipe(SpriteIds.FxBossExplosion, 384, 384, BossExplosion);
    }

    private static void Flash(SKCanvas c)
    {
        Unit(c, 128, 128);
        // Wide and faint first, then small and bright, so the centre ends up white.
        Light(c, 0, 0, 1f, A(FireHot, 0.55f), 0.1f);
        Light(c, 0, 0, 0.55f, SKColors.White, 0.35f);
        Flare(c, 0, 0, 0.95f, FireHot, 0.05f);
    }

    private static void Smoke(SKCanvas c)
    {
        Unit(c, 96, 96);
        var rng = new Random(5);
        for (var i = 0; i < 9; i++)
        {
            // Angle, distance and radius are drawn in this order for each puff; swapping the lines
            // changes the cloud.
            var a = rng.NextSingle() * MathF.Tau;
            var d = rng.NextSingle() * 0.35f;
            var r = 0.38f + rng.NextSingle() * 0.22f;
            // Centres lie at most 0.42 from the middle and the radius is at least 0.49, so each
            // puff reaches over the middle and the cloud has no hole. The factor 1.2 spreads it
            // sideways.
            Light(c, MathF.Cos(a) * d * 1.2f, MathF.Sin(a) * d * 1.2f, r * 1.3f, A(new SKColor(0xB8, 0xB0, 0xD0), 0.45f), 0.25f);
        }

        Light(c, -0.12f, -0.14f, 0.4f, A(SKColors.White, 0.25f));
    }

    /// <summary>A fireball: glow, lobed flame body with a hot centre, flying sparks.</summary>
    private static void Explosion(SKCanvas c, int size, int seed, SKColor fire, SKColor hot, SKColor ember)
    {
        Unit(c, size, size);
        var rng = new Random(seed);
        Light(c, 0, 0, 0.98f, A(fire, 0.5f), 0.1f);

        // Lobed outline: radius wobbles around the circle.
        using var lobes = Build(b =>
        {
            const int n = 40;
            // This is the generator's first value, used while the outline is built, so the puffs
            // and sparks below depend on it being drawn.
            var phase = rng.NextSingle() * 6f;
            // The last point, at a full turn, falls on the first one. Whole-number wave counts of
            // 7 and 11 make the radius agree there, so no step shows at the seam.
            for (var i = 0; i <= n; i++)
            {
                var a = i / (float)n * MathF.Tau;
                // The radius stays between 0.47 and 0.73, because the two waves add at most 0.13
                // either way.
                var r = 0.6f + 0.08f * MathF.Sin(a * 7 + phase) + 0.05f * MathF.Sin(a * 11 + phase * 2);
                var (s, co) = MathF.SinCos(a);
                if (i == 0)
                {
                    b.MoveTo(co * r, s * r);
                }
                else
                {
                    b.LineTo(co * r, s * r);
                }
            }

            b.Close();
        });
        Glow(c, lobes, A(ember, 0.6f), 0.1f);
        FillRadialSoft(c, lobes, new SKPoint(0, 0), 0.7f, 0.035f,
            [SKColors.White, hot, fire, A(ember, 0.7f)], [0f, 0.3f, 0.65f, 1f]);

        // Inner hot puffs.
        for (var i = 0; i < 6; i++)
        {
            var a = rng.NextSingle() * MathF.Tau;
            var d = 0.15f + rng.NextSingle() * 0.25f;
            Light(c, MathF.Cos(a) * d, MathF.Sin(a) * d, 0.22f + rng.NextSingle() * 0.1f, A(hot, 0.8f), 0.2f);
        }

        // Sparks flying out.
        for (var i = 0; i < 14; i++)
        {
            // Each spark keeps to its own fourteenth of the circle and moves by at most 0.7 of it,
            // so neighbours are at least 0.3 of a slot, about 7.7 degrees, apart.
            var a = (i + rng.NextSingle() * 0.7f) / 14f * MathF.Tau;
            var (s, co) = MathF.SinCos(a);
            // Sparks start at 0.55 to 0.7, around the flame's edge, and are 0.14 to 0.34 long, so
            // they seem to leave the fireball.
            var r0 = 0.55f + rng.NextSingle() * 0.15f;
            var r1 = r0 + 0.14f + rng.NextSingle() * 0.2f;
            using var streak = Line(co * r0, s * r0, co * r1, s * r1);
            Glow(c, streak, A(fire, 0.9f), 0.03f, 0.05f);
            Stroke(c, streak, hot, 0.025f);
        }

        Light(c, 0, 0, 0.3f, SKColors.White, 0.35f);
    }

    private static void BombRing(SKCanvas c)
    {
        Unit(c, 256, 256);
        using var disc = Circle(0, 0, 0.98f);
        // Opacity is zero at the centre and at the rim and peaks at stop 0.86, a radius of about
        // 0.843. The ring stroked below at 0.84 sits on that peak, so move both together.
        FillRadial(c, disc, new SKPoint(0, 0), 0.98f,
            [A(FireHot, 0f), A(FireHot, 0.04f), A(Fire, 0.25f), A(SKColors.White, 0.95f), A(FireHot, 0.6f), A(Fire, 0f)],
            [0f, 0.55f, 0.76f, 0.86f, 0.9f, 1f]);
        using var ring = Circle(0, 0, 0.84f);
        Glow(c, ring, A(Fire, 0.7f), 0.05f, 0.06f);
        Stroke(c, ring, A(SKColors.White, 0.9f), 0.02f);
    }

    private static void ElectricBolt(SKCanvas c)
    {
        var rng = new Random(9);
        // Emitter nodes at both ends, jagged arcs between them.
        for (var strand = 0; strand < 3; strand++)
        {
            // Points are stored flat as x, y, x, y, starting at the top node's centre line.
            var pts = new List<float> { 64, 40 };
            var y = 40f;
            while (y < 344)
            {
                // Each step goes down by 16 to 34 px, and Min makes the final one land exactly on
                // 344, which also ends the loop.
                y = Math.Min(344, y + 16 + rng.NextSingle() * 18);
                // The last point returns to x = 64 to meet the lower node. Others stray up to 27
                // px on the first strand and 42 px on the other two, so the thick strand stays
                // nearer the middle.
                var x = y >= 344 ? 64 : 64 + (rng.NextSingle() - 0.5f) * (strand == 0 ? 54 : 84);
                pts.Add(x);
                pts.Add(y);
            }

            using var bolt = Polyline([.. pts]);
            var width = strand == 0 ? 5f : 2.5f;
            Glow(c, bolt, A(Electric, 0.9f), 7f, width * 2.5f);
            Stroke(c, bolt, A(Mix(Electric, SKColors.White, 0.5f), strand == 0 ? 1f : 0.7f), width);
            Stroke(c, bolt, A(SKColors.White, 0.95f), width * 0.4f);
            // A branch or two.
            for (var k = 0; k < 2; k++)
            {
                // Doubling keeps i even, so it always names an x with its y right after it. Next
                // excludes its upper bound: with 10 points it gives 1 to 8, so i runs from 4 to
                // 18, the last point. The strand's long drop guarantees enough points.
                var i = 2 + 2 * rng.Next(1, pts.Count / 2 - 1);
                var bx = pts[i];
                var by = pts[i + 1];
                var side = rng.Next(2) == 0 ? -1 : 1;
                // Branches head away from the centre line; a point exactly on it branches left.
                side = bx > 64 ? 1 : -1;
                // The clamp keeps the branch tip 16 px from either side of the 128 px picture,
                // leaving room for its glow.
                var ex = Math.Clamp(bx + side * (22 + rng.NextSingle() * 20), 16f, 112f);
                using var branch = Polyline(bx, by, (bx + ex) / 2 + side * 4, by + 12 + rng.NextSingle() * 10, ex, by + 26 + rng.NextSingle() * 12);
                Glow(c, branch, A(Electric, 0.8f), 4f, 4f);
                Stroke(c, branch, A(SKColors.White, 0.8f), 1.5f);
            }
        }

        // The nodes are painted last to hide the strand ends: a radius of 14 around y = 32 and 352
        // covers y = 40 and 344.
        foreach (var y in new[] { 32f, 352f })
        {
            Light(c, 64, y, 40, A(Electric, 0.8f), 0.2f);
            using var node = Circle(64, y, 14);
            FillRadial(c, node, new SKPoint(64, y), 14, [SKColors.White, Mix(Electric, SKColors.White, 0.4f), Electric], [0f, 0.5f, 1f]);
            using var rim = Circle(64, y, 18);
            Stroke(c, rim, A(SKColors.White, 0.6f), 2f);
        }
    }

    private static void Hit(SKCanvas c)
    {
        Unit(c, 64, 64);
        Light(c, 0, 0, 0.9f, A(FireHot, 0.55f), 0.1f);
        // Six long thin points, the first turned by -90 degrees to stand straight up.
        using var star = Star(0, 0, 0.9f, 0.22f, 6, -90);
        Glow(c, star, A(FireHot, 0.9f), 0.06f);
        Fill(c, star, A(Mix(FireHot, SKColors.White, 0.5f), 0.95f));
        Light(c, 0, 0, 0.4f, SKColors.White, 0.4f);
    }

    private static void BossExplosion(SKCanvas c)
    {
        // A large magenta-orange blast with a shock ring and secondary fireballs.
        using (new SKAutoCanvasRestore(c))
        {
            Explosion(c, 384, 17, new SKColor(0xFF, 0x6A, 0x2A), FireHot, new SKColor(0xE0, 0x2A, 0xA0));
        }

        Unit(c, 384, 384);
        using var ring = Circle(0, 0, 0.86f);
        Glow(c, ring, A(new SKColor(0xFF, 0x4C, 0xC8), 0.8f), 0.04f, 0.05f);
        Stroke(c, ring, A(SKColors.White, 0.7f), 0.012f);
        // A separate generator, so the fireballs do not depend on how many values Explosion uses.
        var rng = new Random(21);
        for (var i = 0; i < 5; i++)
        {
            // Fireballs are 72 degrees apart plus a random turn of up to 0.5 radians, about 29
            // degrees, so they cannot swap places.
            var a = i / 5f * MathF.Tau + rng.NextSingle() * 0.5f;
            var d = 0.5f + rng.NextSingle() * 0.12f;
            var (s, co) = MathF.SinCos(a);
            // Centres lie 0.5 to 0.62 out with a radius of 0.2, so the fireballs reach at most
            // 0.82 and stay inside the shock ring at 0.86.
            Light(c, co * d, s * d, 0.2f, A(FireHot, 0.85f), 0.25f);
            Light(c, co * d, s * d, 0.08f, SKColors.White, 0.3f);
        }
    }
}
