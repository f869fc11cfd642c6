using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Showcase;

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
    public const float BandHeight = 320f;

    private const float Margin = 40f;

    // Characters times type size that two lines of the band's width hold: about 0.6 of the size per character,
    // less what wrapping at the separators leaves empty at the line ends.
    private const float MembersFit = 2800f;

    // The same for the one line of the stage's name, in its heavier type.
    private const float NameFit = 1000f / 0.62f;

    private static readonly Color BandTint = new(0.02f, 0.01f, 0.08f, 0.72f);
    private static readonly Color TitleTint = Color.FromHex(0x35E0FF);
    private static readonly Color NameTint = Color.FromHex(0xFFE45C);
    private static readonly Color DetailTint = new(0.78f, 0.86f, 1f, 0.95f);
    private static readonly Color NoteTint = new(0.7f, 0.74f, 0.86f, 0.9f);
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
        float top = h - 22f;
        if (Heading.Length > 0) Text(list, Heading.ToUpperInvariant(), top - 4f, 34f, 26f, DetailTint, TextAlign.Right);
        Text(list, title, top, 70f, 58f, TitleTint, TextAlign.Left);
        Text(list, stage.Name, top - 78f, 56f, Math.Clamp(NameFit / Math.Max(1, stage.Name.Length), 28f, 42f), NameTint, TextAlign.Left);
        // Detail: first line the family's members, the rest a word on what happens; each may wrap to two lines.
        var parts = stage.Detail.Split('\n', 2);
        // A long list of members shrinks its type so that it stays within two lines.
        float membersSize = Math.Clamp(MembersFit / Math.Max(1, parts[0].Length), 20f, 27f);
        if (parts[0].Length > 0) Text(list, parts[0], top - 142f, 68f, membersSize, DetailTint, TextAlign.Left, wrap: true);
        if (parts.Length > 1) Text(list, parts[1], top - 212f, 62f, 25f, NoteTint, TextAlign.Left, wrap: true);

        string status = stage.Status?.Invoke() ?? "";
        Text(list, status, new Vec2(30f, 50f), new Vec2(w - 60f, 40f), 27f, StatusTint, TextAlign.Left);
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

    // A text box of the given height whose top edge lies at y = top, across the width less the margins.
    private void Text(DrawList list, string text, float top, float height, float fontSize, Color tint, TextAlign align, bool wrap = false)
    {
        float w = ScreenInfo.Of(World).Width;
        Text(list, text, new Vec2(Margin, top - height), new Vec2(w - 2f * Margin, height), fontSize, tint, align, wrap);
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
