using SkiaSharp;

namespace Starwake.Desktop.Art;

/// <summary>
/// Small drawing vocabulary shared by the recipes: polygons, neon strokes, glows by blur, soft radial lights.
/// Most recipes draw in "unit space": origin at the sprite's centre, 1 = half the sprite's shorter side, y down.
/// </summary>
internal static class ArtKit
{
    public static readonly SKColor Accent = new(0x35, 0xE0, 0xFF);
    public static readonly SKColor Cyan = new(0x35, 0xE0, 0xFF);
    public static readonly SKColor Night = new(0x0B, 0x0A, 0x24);

    /// <summary>Moves the origin to the centre and scales so that 1 unit = half the shorter side.</summary>
    public static void Unit(SKCanvas c, int w, int h)
    {
        c.Translate(w / 2f, h / 2f);
        var s = Math.Min(w, h) / 2f;
        c.Scale(s, s);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(alpha * 255f, 0f, 255f));

    /// <summary>A closed polygon from x, y pairs.</summary>
    public static SKPath Poly(params float[] xy)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2)
        {
            b.LineTo(xy[i], xy[i + 1]);
        }

        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// A polygon symmetric about the x axis (for craft facing +x): the given x, y pairs run from the nose
    /// along the upper side (y &lt; 0) to the tail; the lower side is their mirror image.
    /// </summary>
    public static SKPath SymX(params float[] xy)
    {
        var pts = new List<float>(xy.Length * 2);
        pts.AddRange(xy);
        for (var i = xy.Length - 2; i >= 0; i -= 2)
        {
            if (Math.Abs(xy[i + 1]) < 1e-6f)
            {
                continue;
            }

            pts.Add(xy[i]);
            pts.Add(-xy[i + 1]);
        }

        return Poly([.. pts]);
    }

    /// <summary>A polygon symmetric about the y axis (for craft facing up or down): pairs run down the right side.</summary>
    public static SKPath SymY(params float[] xy)
    {
        var pts = new List<float>(xy.Length * 2);
        pts.AddRange(xy);
        for (var i = xy.Length - 2; i >= 0; i -= 2)
        {
            if (Math.Abs(xy[i]) < 1e-6f)
            {
                continue;
            }

            pts.Add(-xy[i]);
            pts.Add(xy[i + 1]);
        }

        return Poly([.. pts]);
    }

    public static SKPath Circle(float x, float y, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(x, y, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Oval(float x, float y, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>Builds a path with the builder's own verbs.</summary>
    public static SKPath Build(Action<SKPathBuilder> draw)
    {
        using var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }

    public static void Fill(SKCanvas c, SKPath p, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };
        c.DrawPath(p, paint);
    }

    public static void Stroke(SKCanvas c, SKPath p, SKColor color, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width,
            StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round,
        };
        c.DrawPath(p, paint);
    }

    /// <summary>Blurred copy of a path (filled, or stroked when <paramref name="strokeWidth"/> is above 0).</summary>
    public static void Glow(SKCanvas c, SKPath p, SKColor color, float sigma, float strokeWidth = 0f)
    {
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        using var paint = new SKPaint
        {
            IsAntialias = true, Color = color, MaskFilter = blur,
            Style = strokeWidth > 0 ? SKPaintStyle.Stroke : SKPaintStyle.Fill, StrokeWidth = strokeWidth,
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        c.DrawPath(p, paint);
    }

    /// <summary>A neon line: wide soft glow, coloured core, thin white-hot centre.</summary>
    public static void Neon(SKCanvas c, SKPath p, SKColor color, float width, float glowSigma, float glowAlpha = 0.85f)
    {
        Glow(c, p, A(color, glowAlpha), glowSigma, width * 2.2f);
        Stroke(c, p, color, width);
        Stroke(c, p, A(Mix(color, SKColors.White, 0.75f), 0.9f), width * 0.4f);
    }

    /// <summary>Fills a path with a linear gradient between two points.</summary>
    public static void FillLinear(SKCanvas c, SKPath p, SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null)
    {
        using var shader = SKShader.CreateLinearGradient(from, to, colors, stops, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(p, paint);
    }

    /// <summary>Fills a path with a radial gradient.</summary>
    public static void FillRadial(SKCanvas c, SKPath p, SKPoint centre, float radius, SKColor[] colors, float[]? stops = null)
    {
        using var shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(p, paint);
    }

    /// <summary>Fills a path with a radial gradient and blurs its edge by <paramref name="sigma"/>.</summary>
    public static void FillRadialSoft(SKCanvas c, SKPath p, SKPoint centre, float radius, float sigma, SKColor[] colors, float[]? stops = null)
    {
        using var shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp);
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader, MaskFilter = blur };
        c.DrawPath(p, paint);
    }

    /// <summary>A soft round light fading from <paramref name="inner"/> at the centre to clear at <paramref name="r"/>.</summary>
    public static void Light(SKCanvas c, float x, float y, float r, SKColor inner, float core = 0f)
    {
        using var shader = SKShader.CreateRadialGradient(
            new SKPoint(x, y), r,
            [inner, inner, A(inner, inner.Alpha / 255f * 0.35f), A(inner, 0f)],
            [0f, core, core + (1f - core) * 0.45f, 1f],
            SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>An elliptic soft light, stretched by <paramref name="sx"/>, <paramref name="sy"/>.</summary>
    public static void LightOval(SKCanvas c, float x, float y, float rx, float ry, SKColor inner, float core = 0f)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(rx, ry);
        Light(c, 0, 0, 1f, inner, core);
        c.Restore();
    }

    /// <summary>A glowing orb: halo, saturated rim, white core.</summary>
    public static void Orb(SKCanvas c, float x, float y, float r, SKColor color)
    {
        Light(c, x, y, r, A(color, 0.55f));
        FillRadial(c, Circle(x, y, r * 0.62f), new SKPoint(x, y), r * 0.62f,
            [SKColors.White, SKColors.White, Mix(color, SKColors.White, 0.35f), color, A(color, 0.0f)],
            [0f, 0.3f, 0.5f, 0.85f, 1f]);
    }

    /// <summary>A four-pointed flare (diffraction cross) with a soft middle.</summary>
    public static void Flare(SKCanvas c, float x, float y, float r, SKColor color, float thickness = 0.08f)
    {
        var t = r * thickness;
        using var arm = Poly(x - r, y, x - t, y - t, x, y - r, x + t, y - t, x + r, y, x + t, y + t, x, y + r, x - t, y + t);
        Glow(c, arm, A(color, 0.7f), t * 1.6f);
        Fill(c, arm, Mix(color, SKColors.White, 0.6f));
        Light(c, x, y, r * 0.45f, A(SKColors.White, 0.9f));
    }

    /// <summary>A regular polygon (or star, when <paramref name="inner"/> is set) with a vertex at angle <paramref name="start"/> degrees.</summary>
    public static SKPath Star(float x, float y, float outer, float inner, int points, float start = -90f)
    {
        using var p = new SKPathBuilder();
        var n = inner > 0 ? points * 2 : points;
        for (var i = 0; i < n; i++)
        {
            var r = inner > 0 && i % 2 == 1 ? inner : outer;
            var a = (start + i * 360f / n) * MathF.PI / 180f;
            var px = x + r * MathF.Cos(a);
            var py = y + r * MathF.Sin(a);
            if (i == 0)
            {
                p.MoveTo(px, py);
            }
            else
            {
                p.LineTo(px, py);
            }
        }

        p.Close();
        return p.Detach();
    }

    /// <summary>An arc stroke path on a circle, angles in degrees (0 = +x, clockwise on screen).</summary>
    public static SKPath Arc(float x, float y, float r, float startDeg, float sweepDeg)
    {
        using var b = new SKPathBuilder();
        b.AddArc(new SKRect(x - r, y - r, x + r, y + r), startDeg, sweepDeg);
        return b.Detach();
    }

    public static SKPath Line(float x0, float y0, float x1, float y1)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x0, y0);
        b.LineTo(x1, y1);
        return b.Detach();
    }

    /// <summary>A polyline (open) from x, y pairs.</summary>
    public static SKPath Polyline(params float[] xy)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2)
        {
            b.LineTo(xy[i], xy[i + 1]);
        }

        return b.Detach();
    }
}
