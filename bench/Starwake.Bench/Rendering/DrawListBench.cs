using System.Diagnostics;
using System.Globalization;
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Content;

namespace Starwake.Bench.Rendering;

/// <summary>
/// `--draw-list`: the draw-list build alone, headless, for the 20,000 sprites of the window bench (same ids, sizes,
/// orders and placement). Prints one line per round and the median with the spread:
/// <c>draw-list sprites=&lt;n&gt; moving=&lt;0|1&gt; median_ms=&lt;x&gt; min_ms=&lt;y&gt; max_ms=&lt;z&gt;</c>.
/// With <c>--moving</c> every sprite is moved before each build, as bullets are in play, so the transforms are
/// recomputed (the move itself is timed apart and left out); <c>--split</c> also times the sort alone and a build
/// with every sprite culled. Options: <c>--sprites N</c>, <c>--rounds N</c>, <c>--frames N</c>; <c>--boss N</c>
/// times the build inside the game's boss level instead (see <see cref="Game.BossDrawBench"/>).
/// </summary>
public static class DrawListBench
{
    public static int Run(string[] args)
    {
        if (Array.IndexOf(args, "--boss") >= 0) return Game.BossDrawBench.Run(Int(args, "--boss", 10_000), Int(args, "--frames", 300));
        int sprites = Int(args, "--sprites", 20_000), rounds = Int(args, "--rounds", 15), frames = Int(args, "--frames", 200);
        bool moving = args.Contains("--moving");
        var world = new World(new WorldOptions { Seed = 3 });
        var render = RenderService.Of(world);
        var ids = new[] { SpriteIds.BulletMagentaSmall, SpriteIds.BulletOrangeSmall, SpriteIds.BulletMagentaLarge, SpriteIds.BoltCyan, SpriteIds.CoinSmall };
        var rnd = new Random(5);
        var entities = new Entity[sprites];
        for (int i = 0; i < sprites; i++)
        {
            var e = world.CreateEntity("s" + i);
            e.Position = new Vec3((float)(rnd.NextDouble() * 5.4 - 2.7), (float)(rnd.NextDouble() * 9.6 - 4.8), 0);
            e.EulerAngles = new Vec3(0, 0, (float)(rnd.NextDouble() * 360));
            e.AddComponent(new SpriteRenderer { SpriteId = ids[i % ids.Length], Size = new Vec2(0.2f, 0.2f), Order = i % 7 });
            entities[i] = e;
        }
        for (int i = 0; i < 200; i++) Frame(render, entities, moving, i);

        var times = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            double total = 0;
            for (int f = 0; f < frames; f++)
            {
                if (moving) Move(entities, f);
                long t0 = Stopwatch.GetTimestamp();
                render.Build();
                total += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            times[r] = total / frames;
            Console.WriteLine(FormattableString.Invariant($"  round {r + 1}: {times[r]:0.000} ms/build ({render.DrawList.Count} items)"));
        }
        if (args.Contains("--split"))
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < frames; f++) render.DrawList.Sort();
            Console.WriteLine(FormattableString.Invariant($"  sort alone: {Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames:0.000} ms"));
            render.Camera.Position += new Vec3(1000, 0, 0);
            t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < frames; f++) render.Build();
            Console.WriteLine(FormattableString.Invariant($"  all culled: {Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames:0.000} ms ({render.DrawList.Count} items)"));
        }
        Array.Sort(times);
        Console.WriteLine(FormattableString.Invariant(
            $"draw-list sprites={sprites} moving={(moving ? 1 : 0)} median_ms={times[rounds / 2]:0.000} min_ms={times[0]:0.000} max_ms={times[^1]:0.000}"));
        return 0;
    }

    private static void Frame(RenderService render, Entity[] entities, bool moving, int f)
    {
        if (moving) Move(entities, f);
        render.Build();
    }

    // A small step back and forth, so the sprites stay in view and every build sees dirty transforms.
    private static void Move(Entity[] entities, int f)
    {
        float d = (f & 1) == 0 ? 0.001f : -0.001f;
        for (int i = 0; i < entities.Length; i++) entities[i].LocalPosition += new Vec3(d, 0, 0);
    }

    private static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
