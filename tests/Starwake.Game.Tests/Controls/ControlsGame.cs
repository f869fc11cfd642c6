using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Input;
using Starwake.Engine.Storage;
using Starwake.Engine.UI;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Session;
using Starwake.Game.Services.Leaderboard;
using Starwake.Game.Tests.Services.Leaderboard;

namespace Starwake.Game.Tests.Controls;

/// <summary>
/// The real game booted as the game boots it (through the loading scene) with a leaderboard that never answers,
/// driven by keys and a fake pad fed into the engine's input state as the desktop feeds them.
/// </summary>
internal sealed class ControlsGame
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly CaptureLogSink Log = new();
    public readonly PrefStore Prefs;

    public ControlsGame(PrefStore? prefs = null)
    {
        Prefs = prefs ?? PrefStore.InMemory();
        World = new World(new WorldOptions
        {
            Seed = 21, RethrowHookExceptions = true, Prefs = Prefs,
            ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        World.Log.AddSink(Log);
        new GameScenes { Leaderboard = new FakeLeaderboardClient { HoldAnswers = true } }.Register(World);
        Host = GameScenes.BootHeadless(World);
    }

    public UIManager Ui => GameSession.Of(World).Screens!;
    public PlaneController Ship => GameSession.Of(World).Ship!;
    public UiSystem UiSystem => UiSystem.Of(World);
    public LeaderboardManager Leaderboard => World.FindComponent<LeaderboardManager>()!;
    public ControlsMenu Controls => World.FindComponent<ControlsMenu>()!;
    public InputState Input => World.Input;

    /// <summary>The entity name of the widget the ring is on.</summary>
    public string Focus => UiSystem.Focused?.Entity.Name ?? "none";

    /// <summary>Focused widget's name with its parent's, to tell the screens' BtnBack and BtnHome apart.</summary>
    public string FocusPath => UiSystem.Focused is { } f ? $"{f.Entity.Parent?.Name}/{f.Entity.Name}" : "none";

    public void Key(Key key)
    {
        Input.FeedKeyPress(key);
        Host.Step();
    }

    /// <summary>Presses each key in turn (one frame each) and returns where the ring was after each.</summary>
    public List<string> Walk(params Key[] keys)
    {
        var seen = new List<string>();
        foreach (var k in keys) { Key(k); seen.Add(Focus); }
        return seen;
    }

    public void Pad(PadButton button)
    {
        Input.FeedPadConnected(true);
        Input.FeedPadButton(button, true);
        Host.Step();
        Input.FeedPadButton(button, false);
        Host.Step();
    }

    /// <summary>Holds the keys for <paramref name="frames"/> frames, then releases them (one more frame).</summary>
    public void Hold(int frames, params Key[] keys)
    {
        foreach (var k in keys) Input.FeedKey(k, true);
        Host.StepFrames(frames);
        foreach (var k in keys) Input.FeedKey(k, false);
        Host.Step();
    }

    /// <summary>Starts a Classic run from the menu and waits until the ship can be steered.</summary>
    public void StartClassic()
    {
        Ui.PressedButtonClassic();
        if (!Host.StepUntil(() => Ship.Entity.ActiveSelf && Ship.CanController, 6f)) throw new InvalidOperationException("the run did not start");
        Host.Step();
    }
}
