using Starwake.Engine;
using Starwake.Engine.Rendering;

namespace Starwake.Game.Content.Showcase;

/// <summary>
/// Draws the director's caption in screen space (virtual pixels, y up): a dimmed band at the top with the family,
/// its number, the stage's name and the family's members, a bar showing the stage's time, and a status line with
/// the key hints at the bottom.
/// </summary>
public sealed class ShowcaseCaption : Component
{
    /// <summary>Sorting order of the caption's items, above the game's own screen items.</summary>
    public const int CaptionOrder = 30000;

    /// <summary>Height of the top band, virtual pixels.</summary>
    public const float BandHeight = 290f;

    private static readonly Color BandTint = new(0.02f, 0.01f, 0.08f, 0.72f);
    private static readonly Color TitleTint = Color.FromHex(0x35E0FF);
    private static readonly Color NameTint = Color.FromHex(0xFFE45C);
    private static readonly Color DetailTint = new(0.78f, 0.86f, 1f, 0.95f);
    private static readonly Color StatusTint = new(0.85f, 0.92f, 1f, 0.9f);

    private Action<DrawList>? _contribute;

    /// <summary>The director whose stage is captioned.</summary>
    public ShowcaseDirector? Director { get; set; }

    /// <summary>Heading over every caption ("Bullet patterns").</summary>
    public string Heading { get; set; } = "";

    /// <summary>Texts drawn in the last frame, top to bottom (for tools and tests).</summary>
    public List<string> Lines { get; } = new();

    public override void OnEnable()
    {
        _contribute ??= Contribute;
        RenderService.Of(World).AddContributor(CaptionOrder, _contribute);
    }

    public override void OnDisable()
    {
        if (_contribute != null) RenderService.Of(World).RemoveContributor(_contribute);
    }

    private void Contribute(DrawList list)
    {
        Lines.Clear();
        var director = Director;
        var stage = director?.Current;
        if (director == null || stage == null) return;
        var screen = ScreenInfo.Of(World);
        float w = screen.Width, h = screen.Height;

        Quad(list, new Vec2(w / 2f, h - BandHeight / 2f), new Vec2(w, BandHeight), BandTint, 0);
        float progress = stage.Duration > 0f ? Math.Clamp(director.StageTime / stage.Duration, 0f, 1f) : 1f;
        Quad(list, new Vec2(w * progress / 2f, h - BandHeight - 3f), new Vec2(w * progress, 6f), TitleTint, 1);
        Quad(list, new Vec2(w / 2f, 48f), new Vec2(w, 96f), BandTint, 0);

        int groups = director.GroupCount;
        string title = groups > 1 ? $"{stage.Title}   {stage.Group + 1}/{groups}" : stage.Title;
        if (Heading.Length > 0) Text(list, Heading.ToUpperInvariant(), new Vec2(40f, h - 62f), new Vec2(w - 80f, 40f), 26f, DetailTint, TextAlign.Right);
        Text(list, title, new Vec2(40f, h - 100f), new Vec2(w - 80f, 76f), 60f, TitleTint, TextAlign.Left);
        Text(list, stage.Name, new Vec2(40f, h - 170f), new Vec2(w - 80f, 60f), 46f, NameTint, TextAlign.Left);
        if (stage.Detail.Length > 0)
            Text(list, stage.Detail, new Vec2(40f, h - 278f), new Vec2(w - 80f, 100f), 28f, DetailTint, TextAlign.Left, wrap: true);

        string status = stage.Status?.Invoke() ?? "";
        Text(list, status, new Vec2(30f, 50f), new Vec2(w - 60f, 40f), 30f, StatusTint, TextAlign.Left);
        Text(list, "\u2190 \u2192  previous / next", new Vec2(30f, 8f), new Vec2(w - 60f, 36f), 24f, DetailTint, TextAlign.Left);
    }

    private static void Quad(DrawList list, Vec2 centre, Vec2 size, Color tint, int order)
    {
        ref var it = ref list.Add();
        it = default;
        it.Kind = DrawKind.Sprite; it.Space = DrawSpace.Screen; it.SpriteId = null;
        it.Position = centre; it.Size = size; it.Tint = tint; it.UvScale = Vec2.One;
        it.SortingLayer = short.MaxValue; it.Order = CaptionOrder + order;
    }

    private void Text(DrawList list, string text, Vec2 bottomLeft, Vec2 size, float fontSize, Color tint, TextAlign align, bool wrap = false)
    {
        if (text.Length == 0) return;
        Lines.Add(text);
        ref var it = ref list.Add();
        it = default;
        it.Kind = DrawKind.Text; it.Space = DrawSpace.Screen; it.Text = text; it.Width = fontSize;
        it.Position = bottomLeft; it.Size = size; it.Tint = tint; it.UvScale = Vec2.One;
        it.Align = align; it.VAlign = TextVAlign.Top; it.Wrap = wrap;
        it.SortingLayer = short.MaxValue; it.Order = CaptionOrder + 2;
    }
}
