/*
 * Paints the menu and HUD sprites: plates, buttons, icons, bars, gauges and a white pixel. Recipes
 * lazily yields one ArtRecipe per sprite, and stretchable ones also carry a NineSlice measured in
 * the same pixels as the painter's geometry, so moving a corner may mean changing its insets.
 * Variants share a painter that takes the state as an argument: Button, RoundButton and Pill. Icon
 * and HudIcon wrap a glyph method in a common scale and colours. Some painters use raw pixels and
 * others call Unit first, so lengths and blur sizes cannot be copied between the two kinds.
 */
using SkiaSharp;
using Starwake.Game.Content;
using static Starwake.Desktop.Art.ArtKit;

namespace Starwake.Desktop.Art;

/// <summary>
/// Menus and HUD: dark translucent rounded plates, one cyan accent, near-white icons with a cyan glow.
/// Stretchable plates carry nine-slice insets that cover their rounded corners and glow.
/// </summary>
internal static class UiArt
{
    private static readonly SKColor Plate = new(0x0E, 0x0C, 0x2A);
    private static readonly SKColor PlateTop = new(0x1C, 0x1A, 0x4A);
    private static readonly SKColor IconInk = new(0xEC, 0xFC, 0xFF);
    private static readonly SKColor Grey = new(0x70, 0x76, 0x90);

    /// <summary>
    /// Picks the colours, glow strength and 3-pixel shift inside Button; the four values give four
    /// sprites of equal size and slice, so a button can change state without changing its layout.
    /// </summary>
    private enum Look
    {
        Normal,
        Hover,
        Pressed,
        Disabled,
    }

    public static IEnumerable<ArtRecipe> Recipes()
    {
        // The inset of 48 covers the plate's corner, which ends at 6 + 30 = 36, and the brackets,
        // which end at 40. Longer brackets would stretch with the panel.
        yield return new ArtRecipe(SpriteIds.UiPanel, 192, 192, Panel) { Slice = NineSlice.Uniform(48) };
        // The corner ends at 8 + 26 = 34, or 37 at the top when pressed, so 40 covers it in all
        // four looks.
        yield return new ArtRecipe(SpriteIds.UiButton, 192, 112, c => Button(c, Look.Normal)) { Slice = NineSlice.Uniform(40) };
        yield return new ArtRecipe(SpriteIds.UiButtonHover, 192, 112, c => Button(c, Look.Hover)) { Slice = NineSlice.Uniform(40) };
        yield return new ArtRecipe(SpriteIds.UiButtonPressed, 192, 112, c => Button(c, Look.Pressed)) { Slice = NineSlice.Uniform(40) };
        yield return new ArtRecipe(SpriteIds.UiButtonDisabled, 192, 112, c => Button(c, Look.Disabled)) { Slice = NineSlice.Uniform(40) };
        yield return new ArtRecipe(SpriteIds.UiButtonRound, 144, 144, c => RoundButton(c, false));
        yield return new ArtRecipe(SpriteIds.UiButtonRoundPressed, 144, 144, c => RoundButton(c, true));
        yield return new ArtRecipe(SpriteIds.UiSelectedRing, 144, 144, SelectedRing);

        yield return Icon(SpriteIds.UiIconSoundOn, Glyphs.SoundOn);
        yield return Icon(SpriteIds.UiIconSoundOff, Glyphs.SoundOff);
        yield return Icon(SpriteIds.UiIconPause, Glyphs.Pause);
        yield return Icon(SpriteIds.UiIconPlay, Glyphs.Play);
        yield return Icon(SpriteIds.UiIconHome, Glyphs.Home);
        yield return Icon(SpriteIds.UiIconRestart, Glyphs.Restart);
        yield return Icon(SpriteIds.UiIconSettings, Glyphs.Gear);
        yield return Icon(SpriteIds.UiIconTrophy, Glyphs.Trophy);
        yield return Icon(SpriteIds.UiIconLeaderboard, Glyphs.Leaderboard);
        yield return Icon(SpriteIds.UiIconStar, Glyphs.StarIcon);
        yield return Icon(SpriteIds.UiIconQuit, Glyphs.Power);
        yield return Icon(SpriteIds.UiIconVideo, Glyphs.Video);
        yield return Icon(SpriteIds.UiIconClose, Glyphs.Close);
        yield return Icon(SpriteIds.UiIconCheck, Glyphs.Check);
        yield return Icon(SpriteIds.UiIconBack, Glyphs.Back);
        yield return Icon(SpriteIds.UiIconTouchDrag, Glyphs.TouchDrag);
        yield return Icon(SpriteIds.UiIconDirectFollow, Glyphs.DirectFollow);

        // For the bars the left and right insets equal half the sprite height: Pill's margin plus
        // its radius is always h / 2, here 4 + 12 = 16, which keeps the round ends from
        // stretching.
        yield return new ArtRecipe(SpriteIds.UiSliderTrack, 256, 32, c => Pill(c, 256, 32, 4, false)) { Slice = new NineSlice(16, 8, 16, 8) };
        yield return new ArtRecipe(SpriteIds.UiSliderFill, 256, 32, c => Pill(c, 256, 32, 4, true)) { Slice = new NineSlice(16, 8, 16, 8) };
        yield return new ArtRecipe(SpriteIds.UiSliderKnob, 72, 72, Knob);
        yield return new ArtRecipe(SpriteIds.UiLoadingFrame, 512, 48, c => Pill(c, 512, 48, 4, false)) { Slice = new NineSlice(24, 16, 24, 16) };
        // The fill uses margin 8 against the frame's 4, so when laid over the frame it leaves 4
        // pixels of it showing all round. The health bar does the same with 9 against 4.
        yield return new ArtRecipe(SpriteIds.UiLoadingFill, 512, 48, c => Pill(c, 512, 48, 8, true)) { Slice = new NineSlice(24, 16, 24, 16) };
        yield return new ArtRecipe(SpriteIds.UiLogoPlate, 720, 320, LogoPlate);
        // The 96-pixel side insets hold the pointed ends and the diamond caps, which reach x = 52,
        // so widening the banner leaves them undistorted.
        yield return new ArtRecipe(SpriteIds.UiBannerPlate, 640, 160, BannerPlate) { Slice = new NineSlice(96, 40, 96, 40) };

        yield return HudIcon(SpriteIds.HudIconShield, Glyphs.Shield, Cyan, Cyan);
        yield return HudIcon(SpriteIds.HudIconAim, Glyphs.Crosshair, new SKColor(0xEC, 0xFF, 0xE0), new SKColor(0x7C, 0xFF, 0x4A));
        yield return HudIcon(SpriteIds.HudIconSpread, Glyphs.Fan, new SKColor(0xE4, 0xFF, 0xF6), new SKColor(0x4C, 0xFF, 0xC0));
        yield return HudIcon(SpriteIds.HudIconLaser, Glyphs.Beam, new SKColor(0xB0, 0x6C, 0xFF), new SKColor(0xB0, 0x6C, 0xFF));
        yield return HudIcon(SpriteIds.HudIconMagnet, Glyphs.Magnet, new SKColor(0xFF, 0x3C, 0x5A), new SKColor(0xFF, 0x4C, 0xA0));
        yield return HudIcon(SpriteIds.HudIconBomb, Glyphs.Bomb, new SKColor(0xFF, 0x5A, 0x2A), new SKColor(0xFF, 0x5A, 0x2A));
        yield return new ArtRecipe(SpriteIds.HudGaugeRingBg, 112, 112, GaugeRingBg);
        yield return new ArtRecipe(SpriteIds.HudGaugeRingFill, 112, 112, GaugeRingFill);
        yield return new ArtRecipe(SpriteIds.HudGaugeBarBg, 128, 24, c => Pill(c, 128, 24, 3, false)) { Slice = new NineSlice(12, 8, 12, 8) };
        yield return new ArtRecipe(SpriteIds.HudGaugeBarFill, 128, 24, c => Pill(c, 128, 24, 3, true)) { Slice = new NineSlice(12, 8, 12, 8) };
        yield return new ArtRecipe(SpriteIds.HudHealthFrame, 360, 56, c => Pill(c, 360, 56, 4, false)) { Slice = new NineSlice(28, 20, 28, 20) };
        yield return new ArtRecipe(SpriteIds.HudHealthFill, 360, 56, c => Pill(c, 360, 56, 9, true)) { Slice = new NineSlice(28, 20, 28, 20) };
        yield return new ArtRecipe(SpriteIds.HudBombButton, 144, 144, BombButton);

        // Clear sets the single pixel directly, so no antialiased edge can make it less than fully
        // white.
        yield return new ArtRecipe(SpriteIds.White, 1, 1, c => c.Clear(SKColors.White));
    }

    /// <summary>
    /// The glyph receives the ink colour first and the glow colour second. Unit must come before
    /// the scale and the glyph, as glyphs draw in unit coordinates.
    /// </summary>
    private static ArtRecipe Icon(string id, Action<SKCanvas, SKColor, SKColor> glyph) =>
        new(id, 96, 96, c =>
        {
            Unit(c, 96, 96);
            c.Scale(1.2f);
            glyph(c, IconInk, Cyan);
        });

    private static ArtRecipe HudIcon(string id, Action<SKCanvas, SKColor, SKColor> glyph, SKColor ink, SKColor glow) =>
        new(id, 64, 64, c =>
        {
            // The canvas is smaller than a menu icon's, but unit coordinates let the same glyph
            // methods serve both; the slightly larger scale of 1.25 fills more of it.
            Unit(c, 64, 64);
            c.Scale(1.25f);
            glyph(c, ink, glow);
        });

    /// <summary>The translucent plate: gradient fill, cyan rim with inner glow, corner brackets.</summary>
    private static void Panel(SKCanvas c)
    {
        using var plate = RoundRect(6, 6, 180, 180, 30);
        FillLinear(c, plate, new SKPoint(0, 6), new SKPoint(0, 186), [A(PlateTop, 0.9f), A(Plate, 0.86f)], null);
        c.Save();
        // Clipping to the plate keeps the part of the glow that falls inward, so the light seems
        // to come from the rim.
        c.ClipPath(plate, SKClipOperation.Intersect, true);
        Glow(c, plate, A(Cyan, 0.35f), 6f, 6f);
        c.Restore();
        // Drawn after the restore, because the clip would cut away the outer half of the 3-pixel
        // rim.
        Stroke(c, plate, A(Cyan, 0.85f), 3f);
        using var inner = RoundRect(12, 12, 168, 168, 24);
        Stroke(c, inner, A(SKColors.White, 0.12f), 1.5f);
        using var brackets = Build(b =>
        {
            // Each line is one corner, clockwise from top left. MoveTo starts a new contour and
            // nothing is closed, so they stay open brackets. Opposite coordinates add up to 192,
            // the sprite size.
            b.MoveTo(14, 40); b.LineTo(14, 22); b.QuadTo(14, 14, 22, 14); b.LineTo(40, 14);
            b.MoveTo(152, 14); b.LineTo(170, 14); b.QuadTo(178, 14, 178, 22); b.LineTo(178, 40);
            b.MoveTo(178, 152); b.LineTo(178, 170); b.QuadTo(178, 178, 170, 178); b.LineTo(152, 178);
            b.MoveTo(40, 178); b.LineTo(22, 178); b.QuadTo(14, 178, 14, 170); b.LineTo(14, 152);
        });
        Glow(c, brackets, A(Cyan, 0.8f), 2.5f, 4f);
        Stroke(c, brackets, Mix(Cyan, SKColors.White, 0.4f), 3f);
    }

    private static void Button(SKCanvas c, Look look)
    {
        var pressed = look == Look.Pressed;
        // The pressed body moves down 3 pixels, which is why the shapes and the fill gradient
        // below add dy.
        var dy = pressed ? 3f : 0f;
        using var body = RoundRect(8, 8 + dy, 176, 92, 26);
        // The default arm is the normal look. Disabled has glow strength 0, which skips the glow
        // step altogether.
        var (top, bottom, rim, glowA) = look switch
        {
            Look.Hover => (new SKColor(0x1E, 0x5A, 0x86), new SKColor(0x12, 0x2C, 0x58), Mix(Cyan, SKColors.White, 0.35f), 0.9f),
            Look.Pressed => (new SKColor(0x0A, 0x22, 0x40), new SKColor(0x12, 0x3C, 0x64), SKColors.White, 1f),
            Look.Disabled => (new SKColor(0x2A, 0x2A, 0x3C), new SKColor(0x1A, 0x1A, 0x28), Grey, 0f),
            _ => (new SKColor(0x16, 0x40, 0x6C), new SKColor(0x0E, 0x1E, 0x44), Cyan, 0.55f),
        };
        if (!pressed)
        {
            // Drop edge beneath the button: the pressed look sinks onto it.
            using var lip = RoundRect(8, 12, 176, 92, 26);
            Fill(c, lip, A(Night, 0.85f));
        }

        if (glowA > 0)
        {
            Glow(c, body, A(Cyan, glowA * 0.6f), 4f, 4f);
        }

        FillLinear(c, body, new SKPoint(0, 8 + dy), new SKPoint(0, 100 + dy), [A(top, 0.95f), A(bottom, 0.95f)], null);
        // Three outcomes: normal and hover get a sheen, pressed gets a shadow in the branch below,
        // and disabled gets neither and looks flat.
        if (!pressed && look != Look.Disabled)
        {
            using var sheen = RoundRect(16, 13 + dy, 160, 30, 15);
            // The gradient can use the fixed 13 and 43 because dy is 0 whenever this branch runs.
            FillLinear(c, sheen, new SKPoint(0, 13), new SKPoint(0, 43), [A(SKColors.White, 0.22f), A(SKColors.White, 0f)], null);
        }
        else if (pressed)
        {
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            // The shape starts at y = 5, above the pressed body's top at 11, so its blurred dark
            // glow falls on the upper edge like an inner shadow. The clip keeps it off the
            // surroundings.
            using var shade = RoundRect(8, 2 + dy, 176, 30, 15);
            Glow(c, shade, A(Night, 0.7f), 6f);
            c.Restore();
        }

        Stroke(c, body, A(rim, look == Look.Disabled ? 0.5f : 1f), 3f);
    }

    private static void RoundButton(SKCanvas c, bool pressed)
    {
        // Unit is not undone here, so the canvas is still in unit coordinates when the method
        // returns; BombButton relies on that.
        Unit(c, 144, 144);
        // 0.04 of the 72-pixel half-size is a shift of about 3 pixels, close to that of the
        // rectangular button.
        var dy = pressed ? 0.04f : 0f;
        if (!pressed)
        {
            using var lip = Circle(0, 0.05f, 0.86f);
            Fill(c, lip, A(Night, 0.85f));
        }

        using var disc = Circle(0, dy, 0.86f);
        Glow(c, disc, A(Cyan, pressed ? 0.9f : 0.5f), 0.05f, 0.05f);
        FillLinear(c, disc, new SKPoint(0, -0.86f), new SKPoint(0, 0.86f),
            pressed ? [new SKColor(0x0A, 0x22, 0x40, 0xF0), new SKColor(0x14, 0x40, 0x6A, 0xF0)] : [new SKColor(0x1A, 0x46, 0x74, 0xF0), new SKColor(0x0C, 0x1A, 0x40, 0xF0)], null);
        if (!pressed)
        {
            using var sheen = Oval(0, -0.46f + dy, 0.6f, 0.3f);
            FillLinear(c, sheen, new SKPoint(0, -0.76f), new SKPoint(0, -0.16f), [A(SKColors.White, 0.24f), A(SKColors.White, 0f)], null);
        }

        Stroke(c, disc, pressed ? SKColors.White : Cyan, 0.045f);
    }

    private static void SelectedRing(SKCanvas c)
    {
        Unit(c, 144, 144);
        using var ring = Circle(0, 0, 0.82f);
        Neon(c, ring, Cyan, 0.06f, 0.06f, 0.9f);
        for (var i = 0; i < 4; i++)
        {
            c.Save();
            // Each tick is drawn at the top and turned to a diagonal: 45, 135, 225 and 315
            // degrees. It points inwards, its tip at 0.88 just outside the ring at 0.82.
            c.RotateDegrees(45 + i * 90);
            using var tick = Poly(-0.07f, -0.98f, 0.07f, -0.98f, 0f, -0.88f);
            Fill(c, tick, Mix(Cyan, SKColors.White, 0.5f));
            c.Restore();
        }
    }

    /// <summary>A rounded bar: a dark frame with a cyan rim, or (filled) a cyan-to-white gradient core.</summary>
    private static void Pill(SKCanvas c, int w, int h, float margin, bool filled)
    {
        // Half the inner height, so the ends are full semicircles. For 256 by 32 with margin 4 the
        // bar is 248 by 24 and r is 12.
        var r = (h - 2 * margin) / 2f;
        using var bar = RoundRect(margin, margin, w - 2 * margin, h - 2 * margin, r);
        if (filled)
        {
            Glow(c, bar, A(Cyan, 0.7f), 2.5f);
            FillLinear(c, bar, new SKPoint(0, margin), new SKPoint(0, h - margin),
                [new SKColor(0xB8, 0xF6, 0xFF), Cyan, new SKColor(0x18, 0x8C, 0xC8)], [0f, 0.45f, 1f]);
            // The highlight is sized from the bar so it suits each height. With 256 by 32 and
            // margin 4 it starts at (11.2, 7.36) and is 233.6 by 5.28; its radius is half its
            // height, so it too has round ends.
            using var shine = RoundRect(margin + r * 0.6f, margin + (h - 2 * margin) * 0.14f, w - 2 * margin - r * 1.2f, (h - 2 * margin) * 0.22f, (h - 2 * margin) * 0.11f);
            Fill(c, shine, A(SKColors.White, 0.55f));
        }
        else
        {
            FillLinear(c, bar, new SKPoint(0, margin), new SKPoint(0, h - margin), [A(Night, 0.92f), A(PlateTop, 0.85f)], null);
            Stroke(c, bar, A(Cyan, 0.75f), 2f);
        }
    }

    private static void Knob(SKCanvas c)
    {
        Unit(c, 72, 72);
        Light(c, 0, 0, 0.98f, A(Cyan, 0.6f), 0.5f);
        using var disc = Circle(0, 0, 0.7f);
        // The gradient's centre is moved up and left of the knob's, which makes the disc look
        // domed instead of flat.
        FillRadial(c, disc, new SKPoint(-0.2f, -0.25f), 0.9f, [SKColors.White, new SKColor(0xD8, 0xF4, 0xFF), new SKColor(0x9C, 0xC4, 0xE0)], [0f, 0.5f, 1f]);
        Stroke(c, disc, Cyan, 0.08f);
        using var dot = Circle(0, 0, 0.2f);
        Fill(c, dot, Cyan);
    }

    private static void LogoPlate(SKCanvas c)
    {
        // Moves the origin to the middle of the 720 by 320 sprite but keeps pixel units, so x runs
        // from -360 to 360 and y from -160 to 160.
        c.Translate(360, 160);
        // Swept wings on both sides of a central band where the title text sits.
        foreach (var side in new[] { -1f, 1f })
        {
            c.Save();
            // A scale of -1 flips x, so one set of feather points serves both wings. The restore
            // after the inner loop stops the flip from reaching the next side.
            c.Scale(side, 1);
            for (var i = 0; i < 3; i++)
            {
                // Feathers get lower, shorter and flatter: the tips lie at (352, -100), (312, -54)
                // and (272, -8). A first length above 360 would leave the sprite.
                var y = -30f + i * 30f;
                var len = 352f - i * 40f;
                using var feather = Poly(220, y, len, y - 70 + i * 16, len - 40, y - 40 + i * 14, 220, y + 22);
                Glow(c, feather, A(Cyan, 0.35f), 6f);
                FillLinear(c, feather, new SKPoint(220, 0), new SKPoint(len, 0),
                    [A(new SKColor(0x1A, 0x50, 0x80), 0.95f), A(new SKColor(0x14, 0x2C, 0x5C), 0.7f)], null);
                using var edge = Polyline(220, y, len, y - 70 + i * 16);
                Neon(c, edge, Cyan, 3f, 3.5f, 0.8f);
            }

            c.Restore();
        }

        // Drawn after the feathers to hide their roots, which start at x = 220 between y = -30 and
        // 52, inside the band.
        using var band = Poly(-230, -44, 230, -44, 262, 0, 230, 64, -230, 64, -262, 0);
        Glow(c, band, A(Cyan, 0.45f), 10f);
        FillLinear(c, band, new SKPoint(0, -44), new SKPoint(0, 64), [A(PlateTop, 0.95f), A(Plate, 0.92f)], null);
        Stroke(c, band, A(Cyan, 0.95f), 3f);
        using var innerBand = Poly(-218, -34, 218, -34, 244, 0, 218, 54, -218, 54, -244, 0);
        Stroke(c, innerBand, A(SKColors.White, 0.18f), 1.5f);

        // Emblem above the band: the ship's chevron in a ring.
        using var ring = Circle(0, -96, 44);
        Fill(c, ring, A(Plate, 0.95f));
        Neon(c, ring, Cyan, 3f, 4f, 0.9f);
        using var chevron = SymY(0f, -130f, 24f, -78f, 10f, -84f, 0f, -70f);
        Glow(c, chevron, A(Cyan, 0.9f), 4f);
        Fill(c, chevron, IconInk);
        // Comes after the chevron, since it lies on top of it and would otherwise be covered.
        using var star = Star(0, -92, 8, 3.5f, 4, -90);
        Fill(c, star, Cyan);
        Flare(c, 232, -40, 18, SKColors.White, 0.08f);
    }

    private static void BannerPlate(SKCanvas c)
    {
        // A six-sided band in raw pixels with its points at x = 8 and 632, leaving a few pixels at
        // each side for the glow.
        using var band = Poly(40, 32, 600, 32, 632, 80, 600, 128, 40, 128, 8, 80);
        Glow(c, band, A(Cyan, 0.5f), 6f);
        FillLinear(c, band, new SKPoint(0, 32), new SKPoint(0, 128), [A(PlateTop, 0.92f), A(Plate, 0.88f)], null);
        Stroke(c, band, A(Cyan, 0.95f), 3f);
        using var lines = Build(b =>
        {
            b.MoveTo(56, 44); b.LineTo(584, 44);
            b.MoveTo(56, 116); b.LineTo(584, 116);
        });
        Stroke(c, lines, A(SKColors.White, 0.16f), 1.5f);
        foreach (var x in new[] { 40f, 600f })
        {
            // A diamond 24 wide and 36 high, centred on y = 80, the band's middle, where its upper
            // and lower edges end.
            using var cap = Poly(x - 12, 80, x, 62, x + 12, 80, x, 98);
            Glow(c, cap, A(Cyan, 0.9f), 3f);
            Fill(c, cap, Mix(Cyan, SKColors.White, 0.5f));
        }
    }

    private static void GaugeRingBg(SKCanvas c)
    {
        Unit(c, 112, 112);
        using var disc = Circle(0, 0, 0.9f);
        Fill(c, disc, A(Plate, 0.85f));
        // Radius 0.8 and width 0.13 are repeated in GaugeRingFill so that the fill covers this
        // track exactly; change them together. The track's outer edge, 0.865, stays inside the
        // disc at 0.9.
        using var track = Circle(0, 0, 0.8f);
        Stroke(c, track, A(Grey, 0.45f), 0.13f);
        Stroke(c, disc, A(Cyan, 0.5f), 0.03f);
    }

    private static void GaugeRingFill(SKCanvas c)
    {
        Unit(c, 112, 112);
        using var track = Circle(0, 0, 0.8f);
        // Paints the complete ring; the painter takes no fill level.
        Glow(c, track, A(Cyan, 0.8f), 0.05f, 0.14f);
        Stroke(c, track, Cyan, 0.13f);
        Stroke(c, track, A(SKColors.White, 0.6f), 0.04f);
    }

    private static void BombButton(SKCanvas c)
    {
        // Leaves unit coordinates in place, so the bomb can be scaled and drawn at once; a second
        // Unit call would transform the canvas twice.
        RoundButton(c, false);
        c.Scale(0.95f);
        Glyphs.Bomb(c, new SKColor(0xFF, 0x5A, 0x2A), new SKColor(0xFF, 0x8A, 0x2A));
    }
}
