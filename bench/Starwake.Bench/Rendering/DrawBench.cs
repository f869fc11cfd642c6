/*
 * Compares the engine's sprite path with a plain draw loop by average wall time per frame. Run
 * fills a world with sprites and keeps, for each, precomputed rectangles and an angle for the raw
 * loop, so both draw the same sizes at the same places. Time repeats Frame, which draws into an
 * off-screen texture and then shows it in the window, so both figures include that shared cost.
 * The window has to be open before textures are made and stay open until they are released.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Starwake.Desktop.Art;
using Starwake.Desktop.Rendering;
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Content;
using Color = Raylib_cs.Color;

namespace Starwake.Bench.Rendering;

/// <summary>
/// 20,000 sprites drawn each frame two ways in one window: through the engine (draw-list build + our Raylib
/// renderer) and as a raw DrawTexturePro loop over the same prepared sprites. Needs a display (Xvfb is fine).
/// Timed by hand because a GL context cannot hop between BenchmarkDotNet's processes.
/// </summary>
public static class DrawBench
{
    public static int Run(int sprites = 20_000, int frames = 120)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Starwake draw bench");
        // Zero lifts the frame rate cap, which would otherwise put waiting time into the figures.
        Raylib.SetTargetFPS(0);
        var target = Raylib.LoadRenderTexture(1080, 1920);
        var atlas = AtlasBaker.BakeAll(ArtCatalog.All);
        var renderer = new RaylibRenderer(new TextDrawer());
        renderer.UploadAtlas(atlas);

        var world = new World(new WorldOptions { Seed = 3 });
        var render = RenderService.Of(world);
        var ids = new[] { SpriteIds.BulletMagentaSmall, SpriteIds.BulletOrangeSmall, SpriteIds.BulletMagentaLarge, SpriteIds.BoltCyan, SpriteIds.CoinSmall };
        var rnd = new Random(5);
        var raw = new (Rectangle Src, Rectangle Dst, float Rot)[sprites];
        for (int i = 0; i < sprites; i++)
        {
            var e = world.CreateEntity("s" + i);
            var pos = new Vec3((float)(rnd.NextDouble() * 5.4 - 2.7), (float)(rnd.NextDouble() * 9.6 - 4.8), 0);
            e.Position = pos;
            e.EulerAngles = new Vec3(0, 0, (float)(rnd.NextDouble() * 360));
            string id = ids[i % ids.Length];
            e.AddComponent(new SpriteRenderer { SpriteId = id, Size = new Vec2(0.2f, 0.2f), Order = i % 7 });
            var r = atlas.Regions[id];
            // World units to target pixels: 192 per unit, centre at (540, 960), y flipped since it
            // grows downwards on screen. World (1, 1) becomes (732, 768), and the 0.2 sprite size
            // becomes 38.4. The flip also reverses the turning direction, hence the negated angle.
            float px = (pos.X) * 192f + 540f, py = 960f - pos.Y * 192f;
            raw[i] = (new Rectangle(r.X, r.Y, r.Width, r.Height), new Rectangle(px, py, 38.4f, 38.4f), -e.EulerAngles.Z);
        }
        // Untimed frames first, so start-up work such as JIT compilation weighs less on the
        // averages.
        for (int i = 0; i < 10; i++) { render.Build(); Frame(target, () => renderer.Draw(render.DrawList)); }

        var build = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) render.Build();
        double buildMs = build.Elapsed.TotalMilliseconds / frames;

        double ours = Time(frames, target, () => { render.Build(); renderer.Draw(render.DrawList); });
        var tex = GetAtlasTexture(renderer);
        double rawMs = Time(frames, target, () =>
        {
            // Half of 38.4, so each sprite turns about its centre and Dst.X and Dst.Y are that
            // centre.
            var o = new Vector2(19.2f, 19.2f);
            for (int i = 0; i < raw.Length; i++) Raylib.DrawTexturePro(tex, raw[i].Src, raw[i].Dst, o, raw[i].Rot, Color.White);
        });

        Console.WriteLine($"sprites: {sprites}, frames: {frames}");
        Console.WriteLine($"draw-list build:              {buildMs,8:0.000} ms/frame");
        Console.WriteLine($"engine (build + submit):      {ours,8:0.000} ms/frame");
        Console.WriteLine($"raw DrawTexturePro loop:      {rawMs,8:0.000} ms/frame");
        Console.WriteLine($"ratio engine / raw:           {ours / rawMs,8:0.00}");
        renderer.Dispose();
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return 0;
    }

    private static Texture2D GetAtlasTexture(RaylibRenderer r) => r.AtlasTexture;

    private static double Time(int frames, RenderTexture2D target, Action draw)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(target, draw);
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static void Frame(RenderTexture2D target, Action draw)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        draw();
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        // A render texture is stored bottom row first, so the negative source height turns it
        // upright; drawing at half size fits 1080 by 1920 into the window.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 1080, -1920), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, Color.White);
        Raylib.EndDrawing();
    }
}
