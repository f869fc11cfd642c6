using System.Numerics;
using Raylib_cs;
using Starwake.Desktop.Text;
using Starwake.Engine.Rendering;

namespace Starwake.Desktop.Rendering;

/// <summary>Draws text from the system font's glyph atlas, laid out by <see cref="TextLayout"/> (cached per string and box).</summary>
public sealed class GlyphTextDrawer : TextDrawer, IDisposable
{
    private readonly record struct BoxKey(float Size, float W, float H, TextAlign A, TextVAlign V, bool Wrap);

    private readonly TextLayout _layout;
    private readonly Texture2D _texture;
    // Layouts by box, then by characters: the inner maps are looked up by span, so a text drawn from a buffer (a
    // score) finds its layout without a string; one is made only for characters laid out for the first time.
    private readonly Dictionary<BoxKey, Dictionary<string, TextLayoutResult>> _cache = new();
    private int _cached;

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
        var chars = it.TextSpan;
        if (chars.IsEmpty) return;
        var box = new BoxKey(it.Width, size.X, size.Y, it.Align, it.VAlign, it.Wrap);
        if (!_cache.TryGetValue(box, out var byText)) _cache[box] = byText = new Dictionary<string, TextLayoutResult>(StringComparer.Ordinal);
        if (!byText.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars, out var result))
        {
            if (_cached > 2048) // texts that change every frame (timers) must not grow it for ever
            {
                foreach (var texts in _cache.Values) texts.Clear();
                _cached = 0;
            }
            string text = it.Text ?? new string(chars);
            result = _layout.Layout(text, MathF.Max(1f, it.Width), size.X, size.Y,
                it.Align switch { TextAlign.Left => HorizontalAlign.Left, TextAlign.Right => HorizontalAlign.Right, _ => HorizontalAlign.Centre },
                it.VAlign switch { TextVAlign.Top => VerticalAlign.Top, TextVAlign.Bottom => VerticalAlign.Bottom, _ => VerticalAlign.Middle },
                it.Wrap);
            byText[text] = result;
            _cached++;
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
