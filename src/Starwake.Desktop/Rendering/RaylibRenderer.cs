using System.Numerics;
using Raylib_cs;
using Starwake.Desktop.Art;
using Starwake.Engine.Rendering;
using EColor = Starwake.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Starwake.Desktop.Rendering;

/// <summary>
/// Draws an engine <see cref="DrawList"/> into the 1080 × 1920 virtual screen with Raylib, from one sprite atlas,
/// in one pass (Raylib batches consecutive quads of one texture and blend mode).
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    public const int VirtualWidth = 1080;
    public const int VirtualHeight = 1920;

    private Texture2D _atlasTexture;
    private IReadOnlyDictionary<string, AtlasRegion>? _regions;
    private AtlasRegion _white;
    private bool _hasAtlas;
    private string? _lastId;
    private AtlasRegion _lastRegion;
    private BlendMode _blend = BlendMode.Alpha;
    private TextDrawer _text;

    public RaylibRenderer(TextDrawer text) => _text = text;

    /// <summary>Switches text drawing (the system font once its glyph atlas is built).</summary>
    public void UseText(TextDrawer text) => _text = text;

    /// <summary>World units → virtual pixels: the camera shows 2 × half-height units over the screen height.</summary>
    public float PixelsPerUnit { get; private set; } = VirtualHeight / 10f;
    public Vector2 CameraPosition { get; private set; }

    public bool HasAtlas => _hasAtlas;

    internal Texture2D AtlasTexture => _atlasTexture;

    public unsafe void UploadAtlas(Atlas atlas)
    {
        if (_hasAtlas) Raylib.UnloadTexture(_atlasTexture);
        fixed (byte* p = atlas.Rgba)
        {
            var img = new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _atlasTexture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(_atlasTexture, TextureFilter.Bilinear);
        _regions = atlas.Regions;
        _lastId = null;
        _hasAtlas = true;
        if (!_regions.TryGetValue("white", out _white)) _white = default;
    }

    public void SetCamera(float x, float y, float halfHeight)
    {
        CameraPosition = new Vector2(x, y);
        PixelsPerUnit = VirtualHeight / (2f * halfHeight);
    }

    /// <summary>Draws every item in order; call inside texture mode of the virtual-screen target.</summary>
    public void Draw(DrawList list)
    {
        _blend = BlendMode.Alpha;
        for (int i = 0; i < list.Count; i++)
        {
            // Plain world sprites (most of a busy frame) are drawn from the list's compact form.
            if (list.IsSprite(i))
            {
                ref readonly var s = ref list.SpriteAt(i);
                Blend(s.Additive);
                DrawPlainSprite(in s);
                continue;
            }
            ref readonly var it = ref list[i];
            Blend(it.Additive);
            switch (it.Kind)
            {
                case DrawKind.Sprite: DrawSprite(in it); break;
                case DrawKind.Line: DrawLine(in it); break;
                case DrawKind.Text: _text.Draw(in it, ToPixel(it.Position, it.Space) - new Vector2(0, it.Size.Y), it.Size); break;
            }
        }
        if (_blend != BlendMode.Alpha) Raylib.EndBlendMode();
    }

    private void Blend(bool additive)
    {
        var want = additive ? BlendMode.Additive : BlendMode.Alpha;
        if (want == _blend) return;
        Raylib.EndBlendMode();
        if (want != BlendMode.Alpha) Raylib.BeginBlendMode(want);
        _blend = want;
    }

    /// <summary>Engine point (world units or canvas units, y up) → virtual pixel (y down).</summary>
    public Vector2 ToPixel(Engine.Vec2 p, DrawSpace space)
    {
        if (space == DrawSpace.Screen) return new Vector2(p.X, VirtualHeight - p.Y);
        return new Vector2((p.X - CameraPosition.X) * PixelsPerUnit + VirtualWidth / 2f, VirtualHeight / 2f - (p.Y - CameraPosition.Y) * PixelsPerUnit);
    }

    private float Scale(DrawSpace space) => space == DrawSpace.Screen ? 1f : PixelsPerUnit;

    /// <summary>The sprite's region; an item without a sprite id is a flat quad of the white pixel. False: draw nothing.</summary>
    private bool Region(string? id, out AtlasRegion r)
    {
        // Runs of one sprite (a ring of bullets) share one id string: the last hit answers them without hashing.
        if (id != null && ReferenceEquals(id, _lastId))
        {
            r = _lastRegion;
            return true;
        }
        if (_regions != null && id != null && _regions.TryGetValue(id, out r))
        {
            _lastId = id;
            _lastRegion = r;
            return true;
        }
        r = _white;
        return id == null && _hasAtlas && _white.Width > 0;
    }

    private void DrawSprite(in DrawItem it)
    {
        // A sprite that is not baked yet (the boot atlas holds only the loading screen's) is skipped.
        if (!Region(it.SpriteId, out var r)) return;
        var tint = ToColor(it.Tint);
        var centre = ToPixel(it.Position, it.Space);
        float s = Scale(it.Space);
        float w = it.Size.X * s, h = it.Size.Y * s;
        if (it.Fill != FillMethod.None && it.FillAmount < 1f)
        {
            DrawFilled(in it, r, centre, w, h, tint);
            return;
        }
        if (it.NineSlice && r.Slice is { } slice && it.Rotation == 0f)
        {
            DrawNineSlice(r, slice, new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), tint);
            return;
        }
        if ((it.UvOffset.X != 0f || it.UvOffset.Y != 0f || it.UvScale.X != 1f || it.UvScale.Y != 1f) && it.Rotation == 0f)
        {
            DrawWrapped(r, new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), it.UvOffset, it.UvScale, tint);
            return;
        }
        var src = SourceRect(r, it.FlipX ^ (w < 0), it.FlipY ^ (h < 0));
        w = MathF.Abs(w); h = MathF.Abs(h);
        Raylib.DrawTexturePro(_atlasTexture, src, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), -it.Rotation, tint);
    }

    /// <summary>
    /// The atlas rectangle a sprite samples: a negative width or height makes the quad read its region mirrored,
    /// which is how a flipped sprite is drawn.
    /// </summary>
    internal static Rectangle SourceRect(AtlasRegion r, bool flipX, bool flipY) =>
        new(r.X, r.Y, flipX ? -r.Width : r.Width, flipY ? -r.Height : r.Height);

    // What DrawSprite does for a world sprite without fill, nine-slice or texture offset and tiling.
    private void DrawPlainSprite(in SpriteItem it)
    {
        if (!Region(it.SpriteId, out var r)) return;
        var tint = ToColor(it.Tint);
        var centre = ToPixel(it.Position, DrawSpace.World);
        float s = PixelsPerUnit;
        float w = it.Size.X * s, h = it.Size.Y * s;
        var src = SourceRect(r, it.FlipX ^ (w < 0), it.FlipY ^ (h < 0));
        w = MathF.Abs(w); h = MathF.Abs(h);
        Raylib.DrawTexturePro(_atlasTexture, src, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), -it.Rotation, tint);
    }

    private void DrawLine(in DrawItem it)
    {
        var a = ToPixel(it.Position, it.Space);
        var b = ToPixel(it.End, it.Space);
        var d = b - a;
        float len = d.Length();
        if (len < 0.5f) return;
        float width = MathF.Max(1f, it.Width * Scale(it.Space));
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var mid = (a + b) / 2;
        var tint = ToColor(it.Tint);
        if (!Region(it.SpriteId, out var r)) return;
        // The beam texture runs along its height; scroll it along the line with the offset.
        float v0 = it.UvOffset.Y - MathF.Floor(it.UvOffset.Y);
        var src = new Rectangle(r.X, r.Y + v0 * r.Height * 0f, r.Width, r.Height);
        Raylib.DrawTexturePro(_atlasTexture, src, new Rectangle(mid.X, mid.Y, width, len), new Vector2(width / 2, len / 2), angle - 90f, tint);
    }

    private void DrawFilled(in DrawItem it, AtlasRegion r, Vector2 centre, float w, float h, RColor tint)
    {
        float f = Math.Clamp(it.FillAmount, 0f, 1f);
        if (f <= 0f) return;
        float left = centre.X - w / 2, top = centre.Y - h / 2;
        switch (it.Fill)
        {
            case FillMethod.Horizontal:
                Raylib.DrawTexturePro(_atlasTexture, new Rectangle(r.X, r.Y, r.Width * f, r.Height), new Rectangle(left, top, w * f, h), Vector2.Zero, 0f, tint);
                break;
            case FillMethod.Vertical:
                Raylib.DrawTexturePro(_atlasTexture, new Rectangle(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f), new Rectangle(left, top + h * (1 - f), w, h * f), Vector2.Zero, 0f, tint);
                break;
            default:
                DrawRadial(r, centre, w, h, f, tint);
                break;
        }
    }

    /// <summary>A clockwise pie from 12 o'clock covering <paramref name="f"/> of the turn, as a textured triangle fan.</summary>
    private void DrawRadial(AtlasRegion r, Vector2 c, float w, float h, float f, RColor tint)
    {
        const int segments = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(segments * f));
        float tw = _atlasTexture.Width, th = _atlasTexture.Height;
        Vector2 Uv(float dx, float dy) => new((r.X + (0.5f + dx / 2f) * r.Width) / tw, (r.Y + (0.5f + dy / 2f) * r.Height) / th);
        // Begin first: switching the batch to triangles resets its texture, so the atlas is bound after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(_atlasTexture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.PI * 2f * f * i / n, a1 = MathF.PI * 2f * f * (i + 1) / n;
            // Unit-square projection so the pie fills the square sprite to its corners.
            (float x0, float y0) = SquarePoint(a0);
            (float x1, float y1) = SquarePoint(a1);
            var uc = Uv(0, 0); var u0 = Uv(x0, y0); var u1 = Uv(x1, y1);
            Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.TexCoord2f(u1.X, u1.Y); Rlgl.Vertex2f(c.X + x1 * w / 2, c.Y + y1 * h / 2);
            Rlgl.TexCoord2f(u0.X, u0.Y); Rlgl.Vertex2f(c.X + x0 * w / 2, c.Y + y0 * h / 2);
        }
        Rlgl.SetTexture(0);
        Rlgl.End();
    }

    private static (float, float) SquarePoint(float angle)
    {
        float x = MathF.Sin(angle), y = -MathF.Cos(angle); // y down: 12 o'clock is −y
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return (x / m, y / m);
    }

    private void DrawNineSlice(AtlasRegion r, NineSlice s, Rectangle dest, RColor tint)
    {
        float l = s.Left, t = s.Top, rr = s.Right, b = s.Bottom;
        float k = MathF.Min(1f, MathF.Min(dest.Width / MathF.Max(1f, l + rr), dest.Height / MathF.Max(1f, t + b)));
        float dl = l * k, dt = t * k, dr = rr * k, db = b * k;
        float[] sx = [r.X, r.X + l, r.X + r.Width - rr, r.X + r.Width];
        float[] sy = [r.Y, r.Y + t, r.Y + r.Height - b, r.Y + r.Height];
        float[] dx = [dest.X, dest.X + dl, dest.X + dest.Width - dr, dest.X + dest.Width];
        float[] dy = [dest.Y, dest.Y + dt, dest.Y + dest.Height - db, dest.Y + dest.Height];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var dst = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (dst.Width <= 0 || dst.Height <= 0 || src.Width <= 0 || src.Height <= 0) continue;
                Raylib.DrawTexturePro(_atlasTexture, src, dst, Vector2.Zero, 0f, tint);
            }
    }

    /// <summary>Draws a region repeated across <paramref name="dest"/> with a wrapping offset (v counts up from the bottom).</summary>
    private void DrawWrapped(AtlasRegion r, Rectangle dest, Engine.Vec2 offset, Engine.Vec2 scale, RColor tint)
    {
        float su = MathF.Max(1e-3f, scale.X), sv = MathF.Max(1e-3f, scale.Y);
        float u = offset.X, uEnd = offset.X + su;
        while (u < uEnd - 1e-5f)
        {
            float uNext = MathF.Min(MathF.Floor(u) + 1f, uEnd);
            float fu0 = u - MathF.Floor(u), fu1 = fu0 + (uNext - u);
            float x0 = dest.X + (u - offset.X) / su * dest.Width, x1 = dest.X + (uNext - offset.X) / su * dest.Width;
            float v = offset.Y, vEnd = offset.Y + sv;
            while (v < vEnd - 1e-5f)
            {
                float vNext = MathF.Min(MathF.Floor(v) + 1f, vEnd);
                float fv0 = v - MathF.Floor(v), fv1 = fv0 + (vNext - v);
                // Piece rows from the bottom of dest upward; atlas rows run top-down.
                float yBottom = dest.Y + dest.Height - (v - offset.Y) / sv * dest.Height;
                float yTop = dest.Y + dest.Height - (vNext - offset.Y) / sv * dest.Height;
                var src = new Rectangle(r.X + fu0 * r.Width, r.Y + (1f - fv1) * r.Height, (fu1 - fu0) * r.Width, (fv1 - fv0) * r.Height);
                Raylib.DrawTexturePro(_atlasTexture, src, new Rectangle(x0, yTop, x1 - x0, yBottom - yTop), Vector2.Zero, 0f, tint);
                v = vNext;
            }
            u = uNext;
        }
    }

    public static RColor ToColor(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        (_text as IDisposable)?.Dispose();
        if (_hasAtlas) Raylib.UnloadTexture(_atlasTexture);
        _hasAtlas = false;
    }
}
