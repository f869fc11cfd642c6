/*
 * Refills one DrawList on each BeforeStep call, so only the clock _t carries over from call to
 * call, and it scrolls the background. The background is added first, then a sprite and its id per
 * grid cell, then a gauge, and the list is sorted last. The world is never suspended, and the
 * pointer is never claimed.
 */
using Starwake.Desktop.Art;
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Content;

namespace Starwake.Desktop.Window;

/// <summary>A tool screen that lays every sprite of the atlas out on a grid over a background, with its id.</summary>
public sealed class GalleryScreen : IDesktopScreen
{
    private readonly Atlas _atlas;
    private readonly DrawList _list = new();
    private float _t;

    public GalleryScreen(World world, Atlas atlas)
    {
        World = world;
        _atlas = atlas;
    }

    public World World { get; }
    public DrawList DrawList => _list;
    public (float X, float Y, float HalfHeight) Camera => (0f, 0f, 5f);
    public DrawList? Overlay => null;
    public bool SuspendWorld => false;
    public Vec2? FindClickPoint(string name) => null;
    public bool InterceptPointer(float dt, bool held, Vec2 position) => false;

    public void BeforeStep(float dt)
    {
        _t += dt;
        _list.Clear();
        ref var bg = ref _list.Add();
        bg.Kind = DrawKind.Sprite; bg.Space = DrawSpace.Screen; bg.SpriteId = SpriteIds.All.FirstOrDefault(i => i.StartsWith("bg_", StringComparison.Ordinal)) ?? "white";
        bg.Position = new Vec2(540, 960); bg.Size = new Vec2(1080, 1920); bg.UvOffset = new Vec2(0, _t * 0.05f);

        var ids = SpriteIds.All.Where(i => !i.StartsWith("bg_", StringComparison.Ordinal)).ToList();
        int cols = 8;
        float cell = 1080f / cols;
        // Rounds up, so 17 ids take 3 rows. Rows are 135 high at most and shrink to fit 1880: 20
        // rows get 94 each. With no ids the division gives infinity and the height stays 135.
        int rows = (ids.Count + cols - 1) / cols;
        float cellH = MathF.Min(cell, 1880f / rows);
        for (int k = 0; k < ids.Count; k++)
        {
            var id = ids[k];
            // An id without an atlas region leaves its cell blank, since k still advances.
            if (!_atlas.Regions.TryGetValue(id, out var r)) continue;
            float cx = (k % cols + 0.5f) * cell, cy = 1900f - (k / cols + 0.45f) * cellH;
            // Keeps the aspect ratio and leaves room for the label. In a 135 by 135 cell a 64x64
            // region could grow 1.64 times, but the cap makes it 1.5, so 96x96.
            float fit = MathF.Min((cell - 14f) / r.Width, (cellH - 30f) / r.Height);
            fit = MathF.Min(fit, 1.5f);
            ref var it = ref _list.Add();
            it.Kind = DrawKind.Sprite; it.Space = DrawSpace.Screen; it.SpriteId = id;
            it.Position = new Vec2(cx, cy + 8f); it.Size = new Vec2(r.Width * fit, r.Height * fit);
            it.NineSlice = r.Slice != null;
            ref var label = ref _list.Add();
            label.Kind = DrawKind.Text; label.Space = DrawSpace.Screen; label.Text = id; label.Width = 13f;
            // Starts at the cell's corner, not its centre as the sprite does.
            label.Position = new Vec2(cx - cell / 2, cy - cellH / 2); label.Size = new Vec2(cell, 18f);
            label.Align = TextAlign.Center; label.VAlign = TextVAlign.Bottom; label.Tint = new Color(0.75f, 0.9f, 1f, 0.9f);
        }
        // One radial fill sweeping round, to show the gauge rendering.
        ref var gauge = ref _list.Add();
        gauge.Kind = DrawKind.Sprite; gauge.Space = DrawSpace.Screen; gauge.SpriteId = SpriteIds.HudGaugeRingFill;
        gauge.Position = new Vec2(980, 90); gauge.Size = new Vec2(112, 112);
        gauge.Fill = FillMethod.Radial360; gauge.FillAmount = 0.65f;
        _list.Sort();
    }
}
