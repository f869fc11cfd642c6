/*
 * Draws pictures for a person to look at from the pixels of a baked atlas. The constructor wraps
 * those pixels as one image without copying them, and DrawSprite and DrawStretched cut single
 * sprites out of it by their regions. The sheet and group pictures lay out their sprites first,
 * because the height of the canvas depends on the number of rows, and then draw; the mock-up uses
 * fixed positions. Each picture ends in Save, which owns the surface and writes the PNG. The
 * instance must be disposed to release the pinned pixels.
 */
using System.Runtime.InteropServices;
using SkiaSharp;
using Starwake.Desktop.Art;
using Starwake.Game.Content;

namespace Starwake.Desktop.Tests.Art;

/// <summary>
/// Inspection pictures of a baked atlas: a contact sheet of every sprite and a mock-up of a play screen
/// at the default 540x960 window (half the virtual screen). A developer tool; the game never calls it.
/// </summary>
internal sealed class ArtPreview : IDisposable
{
    private readonly Atlas _atlas;
    private readonly SKImage _image;
    /// <summary>
    /// Holds the atlas array in place for as long as _image points into its memory.
    /// </summary>
    private readonly GCHandle _pin;

    public ArtPreview(Atlas atlas)
    {
        _atlas = atlas;
        // The image keeps a raw address, so the garbage collector must not move the array while it
        // is in use.
        _pin = GCHandle.Alloc(atlas.Rgba, GCHandleType.Pinned);
        var info = new SKImageInfo(atlas.Width, atlas.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The last argument is the length of a row in bytes: four bytes per RGBA pixel, with no
        // padding between rows.
        _image = SKImage.FromPixels(info, _pin.AddrOfPinnedObject(), atlas.Width * 4)
            ?? throw new InvalidOperationException("Cannot wrap the atlas pixels.");
    }

    /// <summary>Writes atlas.png, sheet.png and mockup.png into <paramref name="dir"/> and returns their paths.</summary>
    public static IReadOnlyList<string> SaveAll(Atlas atlas, string dir)
    {
        Directory.CreateDirectory(dir);
        // The order is part of the result: callers pick a picture by its index, with the mock-up
        // at 2.
        var paths = new[] { Path.Combine(dir, "atlas.png"), Path.Combine(dir, "sheet.png"), Path.Combine(dir, "mockup.png") };
        atlas.SavePng(paths[0]);
        using var preview = new ArtPreview(atlas);
        preview.SaveSheet(paths[1]);
        preview.SaveMockup(paths[2]);
        return paths;
    }

    public void Dispose()
    {
        // The image goes first, since it still refers to the memory that the next line unpins.
        _image.Dispose();
        _pin.Free();
    }

    /// <summary>Every sprite at its pixel size (backgrounds at half size) on a dark ground, in catalogue order.</summary>
    public void SaveSheet(string path)
    {
        const int width = 2400;
        const int gap = 12;
        var placements = new List<(string Id, float X, float Y, float Scale)>();
        float x = gap, y = gap, rowH = 0;
        // Ids without a region in this atlas are skipped, so an atlas holding only some of the
        // sprites works too.
        foreach (var id in SpriteIds.All.Where(_atlas.Regions.ContainsKey))
        {
            var r = _atlas.Regions[id];
            // A 540x960 background takes 270x480 on the sheet; smaller sprites keep their size.
            var scale = r.Width >= 540 && r.Height >= 900 ? 0.5f : 1f;
            // Very small sprites still get a slot of at least 8 pixels, so their neighbours'
            // frames don't run together.
            var w = Math.Max(r.Width * scale, 8);
            var h = Math.Max(r.Height * scale, 8);
            // Starts a new row when the sprite and its right margin no longer fit. The row just
            // finished is as high as its tallest sprite, which is why rowH is reset here.
            if (x + w + gap > width)
            {
                x = gap;
                y += rowH + gap;
                rowH = 0;
            }

            placements.Add((id, x, y, scale));
            x += w + gap;
            rowH = Math.Max(rowH, h);
        }

        // The last row was never added to y, so its height is added now.
        var height = (int)(y + rowH + gap);
        Save(path, width, height, c =>
        {
            c.Clear(new SKColor(0x0E, 0x0C, 0x1C));
            using var cell = new SKPaint { Color = new SKColor(0x18, 0x16, 0x2C) };
            foreach (var (id, px, py, scale) in placements)
            {
                var r = _atlas.Regions[id];
                // The cell sticks out two pixels on each side, so the edge of a sprite with
                // transparent borders can be seen.
                c.DrawRect(px - 2, py - 2, r.Width * scale + 4, r.Height * scale + 4, cell);
                // Placements store the top left corner, while DrawSprite wants the point for the
                // pivot; half the scaled size leads to the middle.
                DrawSprite(c, id, px + r.Width * scale / 2, py + r.Height * scale / 2, scale);
            }
        });
    }

    /// <summary>Some sprites side by side at a chosen scale, for close inspection.</summary>
    public void SaveGroup(string path, IEnumerable<string> ids, float scale, int width = 1600)
    {
        const int gap = 10;
        var placements = new List<(string Id, float X, float Y)>();
        float x = gap, y = gap, rowH = 0;
        foreach (var id in ids.Where(_atlas.Regions.ContainsKey))
        {
            var r = _atlas.Regions[id];
            var w = r.Width * scale;
            var h = r.Height * scale;
            // The second condition keeps a sprite that is wider than the whole picture in an empty
            // row, where wrapping would only leave a blank row above it.
            if (x + w + gap > width && x > gap)
            {
                x = gap;
                y += rowH + gap;
                rowH = 0;
            }

            placements.Add((id, x, y));
            x += w + gap;
            rowH = Math.Max(rowH, h);
        }

        Save(path, width, (int)(y + rowH + gap), c =>
        {
            c.Clear(new SKColor(0x0E, 0x0C, 0x1C));
            foreach (var (id, px, py) in placements)
            {
                var r = _atlas.Regions[id];
                DrawSprite(c, id, px + r.Width * scale / 2, py + r.Height * scale / 2, scale);
            }
        });
    }

    /// <summary>A play screen as the 540x960 window shows it: half of every virtual pixel size.</summary>
    public void SaveMockup(string path)
    {
        Save(path, 540, 960, c =>
        {
            const float s = 0.5f;
            // Drawn at full scale, unlike the other sprites, because the backgrounds are already
            // 540x960. The order of the calls from here on is the order of the layers, so later
            // sprites cover earlier ones.
            DrawSprite(c, SpriteIds.Bg0, 270, 480, 1f);

            // Boss and its escort.
            DrawSprite(c, SpriteIds.Boss0, 270, 170, s);
            DrawStretched(c, SpriteIds.EnemyHealthFrame, 270, 72, 180, 12);
            // A bar at 65 percent: the width is 117, and the centre moves left by 31.5 to 238.5,
            // so the left edge stays at 180, level with the frame.
            DrawStretched(c, SpriteIds.EnemyHealthFill, 270 - 90 * 0.35f, 72, 180 * 0.65f, 12);

            // Formation of Classic enemies (facing down: rotated by -90 degrees from their +x art).
            string[] kinds = [SpriteIds.EnemyDart1, SpriteIds.EnemyManta0, SpriteIds.EnemyScarab3, SpriteIds.EnemyHammer4];
            for (var i = 0; i < 4; i++)
            {
                // The canvas has y running down, so a positive angle turns clockwise and 90 makes
                // art that faces +x point down the screen.
                DrawSprite(c, kinds[i], 90 + i * 120, 330, s, 90);
            }

            DrawSprite(c, SpriteIds.EnemyStinger2, 120, 470, s, 130);
            DrawSprite(c, SpriteIds.EnemyOrb5, 430, 440, s, 20);
            DrawSprite(c, SpriteIds.EnemyLine1, 330, 520, s);

            // Enemy bullets: a fan from the boss and a ring.
            for (var i = -4; i <= 4; i++)
            {
                // Runs from 42 to 138 degrees in steps of 12, centred on 90, which is straight
                // down. For i = 0 the magenta bullet lands at (270, 400) and the orange one at
                // (270, 460).
                var a = (90 + i * 12) * MathF.PI / 180f;
                DrawSprite(c, SpriteIds.BulletMagentaSmall, 270 + MathF.Cos(a) * 170, 230 + MathF.Sin(a) * 170, s);
                DrawSprite(c, SpriteIds.BulletOrangeLarge, 270 + MathF.Cos(a) * 260, 200 + MathF.Sin(a) * 260, s);
            }

            DrawSprite(c, SpriteIds.BulletNeedleMagenta, 150, 560, s, 200);
            DrawSprite(c, SpriteIds.BulletNeedleOrange, 170, 600, s, 190);

            // Explosion, coins and items.
            DrawSprite(c, SpriteIds.FxExplosion, 430, 620, s, 0, additive: true);
            DrawSprite(c, SpriteIds.FxFlash, 430, 620, s * 0.7f, 0, additive: true);
            DrawSprite(c, SpriteIds.Coin, 400, 680, s, 20);
            DrawSprite(c, SpriteIds.CoinSmall, 455, 700, s, 70);
            DrawSprite(c, SpriteIds.ItemShield, 80, 660, s);
            DrawSprite(c, SpriteIds.ItemLevelUp, 480, 760, s);

            // The ship with its bolts, flame and shield.
            DrawSprite(c, SpriteIds.PlayerFlame, 270, 848, s);
            DrawSprite(c, SpriteIds.PlayerShip, 270, 800, s);
            DrawSprite(c, SpriteIds.PlayerShield, 270, 800, s, 0, additive: true);
            for (var i = 0; i < 4; i++)
            {
                DrawSprite(c, SpriteIds.BoltCyan, 258, 720 - i * 70, s);
                DrawSprite(c, SpriteIds.BoltCyan, 282, 720 - i * 70, s);
                // The outer bolts drift 10 pixels further out with each row, from 230 to 200 on
                // the left and from 310 to 340 on the right, and lean the same way by 8 degrees.
                DrawSprite(c, SpriteIds.BoltYellow, 230 - i * 10, 735 - i * 70, s, -8);
                DrawSprite(c, SpriteIds.BoltYellow, 310 + i * 10, 735 - i * 70, s, 8);
            }

            DrawSprite(c, SpriteIds.FxHit, 270, 250, s, 0, additive: true);

            // HUD.
            DrawStretched(c, SpriteIds.UiPanel, 270, 30, 532, 52);
            DrawStretched(c, SpriteIds.HudHealthFrame, 110, 30, 180, 28);
            // The same left alignment as the boss bar: 126 wide around 83 starts at 20, just like
            // the frame.
            DrawStretched(c, SpriteIds.HudHealthFill, 110 - 180 * 0.15f, 30, 180 * 0.7f, 28);
            DrawSprite(c, SpriteIds.HudIconShield, 14, 30, 0.4f);
            DrawSprite(c, SpriteIds.CoinSmall, 262, 30, s);
            DrawSprite(c, SpriteIds.UiButtonRound, 505, 30, 0.32f);
            DrawSprite(c, SpriteIds.UiIconPause, 505, 30, 0.3f);
            string[] gauges = [SpriteIds.HudIconShield, SpriteIds.HudIconAim, SpriteIds.HudIconLaser];
            for (var i = 0; i < gauges.Length; i++)
            {
                var gx = 30 + i * 52;
                DrawSprite(c, SpriteIds.HudGaugeRingBg, gx, 900, 0.42f);
                // The ring's fill must follow its background, and the icon goes on top of both.
                DrawSprite(c, SpriteIds.HudGaugeRingFill, gx, 900, 0.42f);
                DrawSprite(c, gauges[i], gx, 900, 0.42f);
            }

            DrawSprite(c, SpriteIds.HudBombButton, 490, 900, 0.5f);
        });
    }

    /// <summary>
    /// Places the sprite's pivot, not necessarily its middle, at (cx, cy). An id without a region
    /// draws nothing, so a picture of a partial atlas still gets finished.
    /// </summary>
    private void DrawSprite(SKCanvas c, string id, float cx, float cy, float scale, float rotationDeg = 0, bool additive = false)
    {
        if (!_atlas.Regions.TryGetValue(id, out var r))
        {
            return;
        }

        c.Save();
        // Moving the origin to the target first makes the rotation and scale act around the pivot.
        c.Translate(cx, cy);
        c.RotateDegrees(rotationDeg);
        c.Scale(scale);
        // Plus adds the sprite's colour to what lies below, which makes glows brighten the scene
        // instead of covering it.
        using var paint = new SKPaint { BlendMode = additive ? SKBlendMode.Plus : SKBlendMode.SrcOver };
        // Offsets from the pivot at the origin: a sprite 100 wide with a pivot of 0.5 runs from
        // -50 to 50, and with 0 from 0 to 100.
        var dst = new SKRect(-r.Width * r.PivotX, -r.Height * r.PivotY, r.Width * (1 - r.PivotX), r.Height * (1 - r.PivotY));
        c.DrawImage(_image, new SKRect(r.X, r.Y, r.X + r.Width, r.Y + r.Height), dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
        c.Restore();
    }

    /// <summary>Draws a sprite stretched to w x h (centred), nine-sliced when it has insets; insets scale by 0.5 like the window.</summary>
    private void DrawStretched(SKCanvas c, string id, float cx, float cy, float w, float h)
    {
        if (!_atlas.Regions.TryGetValue(id, out var r))
        {
            return;
        }

        var dst = new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        using var paint = new SKPaint();
        // Without insets the whole sprite is stretched evenly in one piece.
        if (r.Slice is not { } s)
        {
            c.DrawImage(_image, new SKRect(r.X, r.Y, r.X + r.Width, r.Y + r.Height), dst, sampling, paint);
            return;
        }

        const float k = 0.5f;
        // Four cut lines per axis, in atlas pixels, bound three columns and three rows.
        float[] sx = [r.X, r.X + s.Left, r.X + r.Width - s.Right, r.X + r.Width];
        float[] sy = [r.Y, r.Y + s.Top, r.Y + r.Height - s.Bottom, r.Y + r.Height];
        // Borders are drawn at half size unless the target is too small for them. Insets of 20 and
        // 20 in a width of 12 give 12 / 41, about 0.29, so the borders take 11.7 and a sliver of
        // centre remains. The added 1 also prevents a division by zero when both insets are zero.
        var kx = Math.Min(k, w / (s.Left + s.Right + 1f));
        var ky = Math.Min(k, h / (s.Top + s.Bottom + 1f));
        float[] dx = [dst.Left, dst.Left + s.Left * kx, dst.Right - s.Right * kx, dst.Right];
        float[] dy = [dst.Top, dst.Top + s.Top * ky, dst.Bottom - s.Bottom * ky, dst.Bottom];
        // Corners keep their proportions as far as kx and ky agree, edges stretch along one axis,
        // and the centre stretches along both.
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                c.DrawImage(_image, new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]), new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]), sampling, paint);
            }
        }
    }

    /// <summary>
    /// The callback draws on a canvas that lives only during this call, so it must not keep it. The
    /// target directory has to exist already, and an existing file is overwritten.
    /// </summary>
    private static void Save(string path, int w, int h, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Cannot create a drawing surface.");
        draw(surface.Canvas);
        // The snapshot has to follow the drawing, as it holds the surface's content at this
        // moment.
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
