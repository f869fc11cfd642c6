using System.Numerics;
using Raylib_cs;
using Starwake.Desktop.Text;
using Starwake.Engine.Rendering;

namespace Starwake.Desktop.Rendering;

/// <summary>Draws text from the system font's glyph atlas, laid out by <see cref="TextLayout"/> (cached per string and box).</summary>
public sealed class GlyphTextDrawer : TextDrawer, IDisposable
{
    private readonly record struct LayoutKey(string Text, float Size, float W, float H, TextAlign A, TextVAlign V, bool Wrap);

    private readonly TextLayout _layout;
    private readonly Texture2D _texture;
    private readonly Dictionary<LayoutKey, TextLayoutResult> _cache = new();

    public unsafe GlyphTextDrawer(GlyphAtlas atlas)
    {
        _layout = new TextLayout(atlas);
        fixed (byte* p = atlas.Pixels)
        {
            var img = new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    public override void Draw(in DrawItem it, Vector2 topLeft, Engine.Vec2 size)
    {
        if (string.IsNullOrEmpty(it.Text)) return;
        var key = new LayoutKey(it.Text!, it.Width, size.X, size.Y, it.Align, it.VAlign, it.Wrap);
        if (!_cache.TryGetValue(key, out var result))
        {
            if (_cache.Count > 2048) _cache.Clear(); // texts that change every frame (timers) must not grow it for ever
            result = _layout.Layout(it.Text!, MathF.Max(1f, it.Width), size.X, size.Y,
                it.Align switch { TextAlign.Left => HorizontalAlign.Left, TextAlign.Right => HorizontalAlign.Right, _ => HorizontalAlign.Centre },
                it.VAlign switch { TextVAlign.Top => VerticalAlign.Top, TextVAlign.Bottom => VerticalAlign.Bottom, _ => VerticalAlign.Middle },
                it.Wrap);
            _cache[key] = result;
        }
        var tint = RaylibRenderer.ToColor(it.Tint);
        foreach (var q in result.Quads)
        {
            if (q.Source.IsEmpty) continue;
            Raylib.DrawTexturePro(_texture, new Rectangle(q.Source.X, q.Source.Y, q.Source.Width, q.Source.Height),
                new Rectangle(topLeft.X + q.X, topLeft.Y + q.Y, q.Width, q.Height), Vector2.Zero, 0f, tint);
        }
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
