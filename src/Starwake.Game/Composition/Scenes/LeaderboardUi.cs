using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Engine.Scenes;
using Starwake.Engine.UI;
using Starwake.Game.Flow;
using Starwake.Game.Services.Leaderboard;
using Starwake.Leaderboard.Client;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

/// <summary>
/// Builds the leaderboard: its own canvas root (drawn above the game's screens) that carries the
/// <see cref="LeaderboardManager"/>, the ranking panel with its board tabs, its two listings, its watch and close
/// buttons, the name window
/// and the row template. The root survives scene changes with everything on it.
/// </summary>
public static class LeaderboardUi
{
    public const string ObjectName = "LeaderboardManager";

    /// <summary>Above the game canvas (10), so the panel and the name window cover the menu.</summary>
    public const int CanvasSortingOrder = 20;

    public const float RowHeight = 62f;
    public const float RowSpacing = 6f;
    public const float RowTextSize = 40f;

    /// <summary>Most characters the name field takes; the service checks the name itself.</summary>
    public const int NameCharacterLimit = 24;

    private const float ListWidth = 880f;

    /// <summary>The name window's plate, centre and size in canvas units from the screen's centre.</summary>
    public static readonly Vec2 NameWindowCentre = new(0f, 340f), NameWindowSize = new(920f, 760f);

    // Column spans as fractions of a row's width: place, name, score.
    private static readonly (float From, float To, TextAlign Align)[] Columns =
    [
        (0.00f, 0.13f, TextAlign.Center),
        (0.15f, 0.70f, TextAlign.Left),
        (0.71f, 0.97f, TextAlign.Right),
    ];

    private static readonly string[] ColumnNames = ["Place", "Name", "Score"];

    /// <summary>
    /// Builds the leaderboard objects in <paramref name="scene"/> and returns the component. The component logs in
    /// before its first frame; the screens reach it through the world's session (<c>GameSession.Leaderboard</c>) or as their
    /// leaderboard hook.
    /// </summary>
    public static LeaderboardManager Build(World world, Scene scene, ILeaderboardClient client, IDeviceServices devices, PendingScoreFile? pendingScore = null, PendingRunFile? pendingRun = null)
    {
        var kit = new UiKit(world);
        // Made first so the buttons can be bound to it; attached last, once its references are set.
        var manager = new LeaderboardManager { client = client, devices = devices, pendingScoreFile = pendingScore, pendingRunFile = pendingRun };

        var root = kit.Canvas(scene, ObjectName, CanvasSortingOrder);

        var panel = BuildPanel(kit, root, manager, out var rowsParent);
        var window = BuildNameWindow(kit, root, manager, out var nameInput);
        var lockPanel = kit.Fill(root, "LockPanel");
        kit.Backdrop(lockPanel);
        kit.Label(lockPanel, "Caption", "PLEASE WAIT", UiStyle.HeadingSize, Vec2.Zero, new Vec2(900f, 120f), UiStyle.Accent);

        manager.RowTemplate = CreateRowTemplate();
        manager.RowsParent = rowsParent;
        manager.LeaderboardPanel = panel;
        manager.NameWindow = window;
        manager.NameInput = nameInput;
        manager.LockPanel = lockPanel;
        // Every recorded run is sent to be verified and ranked on its mode's board; a run fetched from a board is
        // watched through the replays folder, as the player's own are.
        if (Replays.RunRecorder.Of(world) is { } recorder)
        {
            recorder.RunWritten += manager.SendRun;
            manager.playRecording = recording => WatchFromBoard(manager, recorder.Store, recording);
        }
        return root.AddComponent(manager);
    }

    /// <summary>Saves a recording fetched from a board as <see cref="Replays.ReplayNames.FromBoard"/> and opens it for watching.</summary>
    internal static void WatchFromBoard(LeaderboardManager manager, Replays.IReplayStore store, byte[] recording)
    {
        try
        {
            store.Save(Replays.ReplayNames.FromBoard, recording);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            manager.World.Log.Warn($"Replay '{Replays.ReplayNames.FromBoard}' not saved: {ex.Message}");
            return;
        }

        if (manager.devices?.WatchReplay(Replays.ReplayNames.FromBoard) == true)
            manager.World.Log.Info($"Watching {Replays.ReplayNames.FromBoard}.");
        else
            manager.World.Log.Info(LeaderboardManager.RunUnavailableLine);
    }

    /// <summary>One row: a faint bar with three texts (place, name, score) spread over its width.</summary>
    public static EntityTemplate CreateRowTemplate() => new("LeaderboardRow", w =>
    {
        var row = new Entity(w, "LeaderboardRow");
        row.AddComponent(new RectTransform { SizeDelta = new Vec2(ListWidth, RowHeight) });
        row.AddComponent(new Image { SpriteId = SpriteIds.UiButton, NineSlice = true, Color = new Color(0.55f, 0.7f, 1f, 0.22f), RaycastTarget = false });
        for (int i = 0; i < Columns.Length; i++)
            Column(row, ColumnNames[i], i, "", RowTextSize, UiStyle.TextMain);
        return row;
    });

    private static Entity BuildPanel(UiKit kit, Entity root, LeaderboardManager manager, out Entity rowsParent)
    {
        var panel = kit.Fill(root, "LeaderboardPanel");
        panel.SetActive(false);
        kit.Backdrop(panel, UiStyle.OpaqueBackdrop);
        var plate = kit.Plate(panel, "Plate", Vec2.Zero, new Vec2(960f, 1680f)).Entity;
        kit.Picture(plate, "Icon", SpriteIds.UiIconLeaderboard, new Vec2(-300f, 790f), new Vec2(76f, 76f), UiStyle.Accent);
        kit.Label(plate, "Heading", "RANKING", UiStyle.HeadingSize, new Vec2(40f, 790f), new Vec2(600f, 90f), UiStyle.Accent);

        var top = kit.TextButton(plate, "BtnTop", "TOP 16", manager.GetLeadboard, new Vec2(-220f, 585f), new Vec2(420f, 92f), SpriteIds.UiIconTrophy, 44f);
        var around = kit.TextButton(plate, "BtnAroundMe", "AROUND ME", manager.GetLeaderboardAroundPlayer, new Vec2(220f, 585f), new Vec2(420f, 92f), SpriteIds.UiIconStar, 40f);

        // The mode switch under the heading: one tab per board, the shown one tinted. Made after the listing
        // buttons, so the focus ring still starts on the top entries.
        string[] captions = ["CLASSIC", "FREESTYLE", "SCORE"];
        Action[] shows = [manager.ShowClassic, manager.ShowFreestyle, manager.ShowScores];
        var tabs = new Button[LeaderboardManager.Boards.Count];
        for (int i = 0; i < tabs.Length; i++)
        {
            tabs[i] = kit.TextButton(plate, "BtnBoard" + LeaderboardManager.Boards[i], captions[i], shows[i],
                new Vec2(-300f + 300f * i, 702f), new Vec2(284f, 80f), textSize: 34f);
            manager.BoardTabs[LeaderboardManager.Boards[i]] = tabs[i].Entity.GetComponent<Image>()!;
        }

        // The ring opens on the top entries; the tabs are a row of their own above the listing buttons.
        top.DefaultFocus = true;
        top.NavigateRight = around;
        top.NavigateLeft = top;
        around.NavigateLeft = top;
        around.NavigateRight = around;
        top.NavigateUp = tabs[0];
        around.NavigateUp = tabs[^1];
        for (int i = 0; i < tabs.Length; i++)
        {
            tabs[i].NavigateDown = i < tabs.Length / 2 ? top : around;
            tabs[i].NavigateLeft = i > 0 ? tabs[i - 1] : tabs[i];
            tabs[i].NavigateRight = i + 1 < tabs.Length ? tabs[i + 1] : tabs[i];
            tabs[i].NavigateUp = tabs[i];
        }

        var header = kit.Node(plate, "Header", new Vec2(0f, 505f), new Vec2(ListWidth, 56f));
        Column(header, "Place", 0, "#", UiStyle.CaptionSize, UiStyle.TextDim);
        Column(header, "Name", 1, "PILOT", UiStyle.CaptionSize, UiStyle.TextDim);
        Column(header, "Score", 2, "SCORE", UiStyle.CaptionSize, UiStyle.TextDim);

        // Sixteen rows fit without scrolling: 16 × 62 + 15 × 6 = 1082 units from just under the header.
        float listHeight = LeaderboardManager.MaxResults * RowHeight + (LeaderboardManager.MaxResults - 1) * RowSpacing;
        float listTop = 470f;
        rowsParent = kit.Node(plate, "Rows", new Vec2(0f, listTop - listHeight / 2f), new Vec2(ListWidth, listHeight));
        rowsParent.AddComponent(new VerticalLayoutGroup { Spacing = RowSpacing });
        var hint = kit.Label(plate, "EmptyHint", "NO SCORES YET\nFINISH A RUN TO JOIN THE BOARD", UiStyle.BodySize, new Vec2(0f, 300f), new Vec2(ListWidth, 160f), UiStyle.TextDim);
        hint.Entity.SetActive(false);
        manager.EmptyHint = hint.Entity;

        var close = kit.TextButton(plate, "BtnClose", "CLOSE", manager.CloseLeaderboardPanel, new Vec2(0f, -728f), new Vec2(460f, 130f), SpriteIds.UiIconClose);
        close.AnswersBack = true;
        // Plays the run behind the first listed entry of a board of verified runs.
        var watch = kit.TextButton(plate, "BtnWatch", "WATCH #1", manager.WatchTopRun, new Vec2(-345f, -728f), new Vec2(230f, 130f), textSize: 34f);
        close.NavigateLeft = watch;
        watch.NavigateRight = close;
        watch.NavigateUp = top;
        return panel;
    }

    private static Entity BuildNameWindow(UiKit kit, Entity root, LeaderboardManager manager, out InputField input)
    {
        var window = kit.Fill(root, "NameWindow");
        window.SetActive(false);
        kit.Backdrop(window, UiStyle.OpaqueBackdrop);
        // Above the menu's CLASSIC/FREESTYLE row (its top edge is 175 units under the screen's centre).
        var plate = kit.Plate(window, "Plate", NameWindowCentre, NameWindowSize).Entity;
        kit.Label(plate, "Heading", "PILOT NAME", UiStyle.HeadingSize, new Vec2(0f, 275f), new Vec2(840f, 110f), UiStyle.Accent);
        kit.Label(plate, "Hint", "3 TO 24 CHARACTERS  ·  SHOWN IN THE RANKING", UiStyle.CaptionSize - 2f, new Vec2(0f, 175f), new Vec2(840f, 50f), UiStyle.TextDim);

        var box = kit.Node(plate, "NameInput", new Vec2(0f, 40f), new Vec2(760f, 130f));
        box.AddComponent(new Image { SpriteId = SpriteIds.UiButton, NineSlice = true, Color = new Color(0.6f, 0.75f, 1f, 0.55f) });
        var text = Inset(box, "Text", 40f).AddComponent(new Text
        {
            FontSize = UiStyle.ButtonTextSize,
            Align = TextAlign.Left,
            VAlign = TextVAlign.Middle,
            Color = UiStyle.TextMain,
        });
        var placeholder = Inset(box, "Placeholder", 40f).AddComponent(new Text
        {
            Value = "TAP TO TYPE",
            FontSize = UiStyle.BodySize,
            Align = TextAlign.Left,
            VAlign = TextVAlign.Middle,
            Color = new Color(UiStyle.TextDim.R, UiStyle.TextDim.G, UiStyle.TextDim.B, 0.6f),
        });
        input = box.AddComponent(new InputField
        {
            TextComponent = text,
            Placeholder = placeholder,
            CharacterLimit = NameCharacterLimit,
            CaretColor = UiStyle.Accent,
            CaretWidth = 4f,
        });

        var problem = kit.Label(plate, "NameProblem", "", UiStyle.CaptionSize - 2f, new Vec2(0f, -68f), new Vec2(860f, 56f), UiStyle.Warning);
        problem.Entity.SetActive(false);
        manager.NameProblem = problem;

        kit.TextButton(plate, "BtnOk", "OK", manager.SubmitName, new Vec2(-205f, -215f), new Vec2(380f, 140f), SpriteIds.UiIconCheck);
        // A player may play first and pick a name another time; the window comes back at the next start.
        kit.TextButton(plate, "BtnLater", "LATER", manager.CloseNameWindow, new Vec2(205f, -215f), new Vec2(380f, 140f), SpriteIds.UiIconClose).AnswersBack = true;
        return window;
    }

    // A text over column i of a row-wide parent.
    private static Text Column(Entity row, string name, int i, string value, float size, Color color)
    {
        var (from, to, align) = Columns[i];
        var e = new Entity(row.World, name);
        e.SetParent(row, false);
        e.AddComponent(new RectTransform { AnchorMin = new Vec2(from, 0f), AnchorMax = new Vec2(to, 1f), SizeDelta = Vec2.Zero });
        return e.AddComponent(new Text
        {
            Value = value,
            FontSize = size,
            Align = align,
            VAlign = TextVAlign.Middle,
            Color = color,
            Effect = TextEffect.Outline,
            EffectColor = UiStyle.Outline,
            EffectDistance = new Vec2(2f, 2f),
        });
    }

    // A rectangle filling its parent less a margin on the left and right.
    private static Entity Inset(Entity parent, string name, float margin)
    {
        var e = new Entity(parent.World, name);
        e.SetParent(parent, false);
        e.AddComponent(new RectTransform { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = new Vec2(-2f * margin, 0f) });
        return e;
    }
}
