using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Engine.UI;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;
using Starwake.Game.Services.Leaderboard;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;

namespace Starwake.Game.Tests.Services.Leaderboard;

/// <summary>
/// The leaderboard objects as the scene builds them, in a world stepped by the test thread. Answers come from
/// the client's threads; <see cref="Settle"/> steps frames until every answer has been handled.
/// </summary>
internal sealed class LeaderboardRig : IDisposable
{
    public const string DeviceA = "0123456789abcdef0123456789abcdef";
    public const string DeviceB = "fedcba9876543210fedcba9876543210";

    // A bound on waiting for another thread, never a pause: settled answers return at once.
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(20);

    public LeaderboardRig(ILeaderboardClient client, string deviceId = DeviceA, World? world = null, HeadlessHost? host = null, PendingScoreFile? pendingScore = null)
    {
        World = world ?? new World(new WorldOptions { Seed = 3, RethrowHookExceptions = true, Prefs = PrefStore.InMemory() });
        Host = host ?? new HeadlessHost(World, 1f / 60f);
        World.Log.AddSink(Log);
        World.Log.AddSink(Threads);
        MainThreadId = Environment.CurrentManagedThreadId;
        Client = client;
        Devices = new HeadlessDeviceServices(deviceId);
        Manager = LeaderboardUi.Build(World, World.Scenes.ActiveScene, client, Devices, pendingScore);
        // Retry waits end only when a test says so.
        Manager.retryDelay = Retries;
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public CaptureLogSink Log { get; } = new();
    public ThreadLogSink Threads { get; } = new();
    public FakeRetryDelay Retries { get; } = new();
    public HeadlessDeviceServices Devices { get; }
    public ILeaderboardClient Client { get; }
    public LeaderboardManager Manager { get; }
    public int MainThreadId { get; }

    public Entity RowsParent => Manager.RowsParent!;
    public Entity Panel => Manager.LeaderboardPanel!;
    public Entity NameWindow => Manager.NameWindow!;

    /// <summary>The rows now shown, in order.</summary>
    public IReadOnlyList<Entity> Rows => RowsParent.Children.Where(r => r.ActiveSelf && !r.IsDestroyed).ToList();

    /// <summary>Place, name and score texts of the row at <paramref name="index"/>.</summary>
    public IReadOnlyList<Text> RowTexts(int index) => Rows[index].GetComponentsInChildren<Text>(true);

    public string[] RowCells(int index) => RowTexts(index).Select(t => t.Value).ToArray();

    /// <summary>Runs the first frame (the component logs in before it) and waits for the login answer.</summary>
    public LeaderboardRig Start()
    {
        Host.Step();
        Settle();
        return this;
    }

    /// <summary>
    /// Steps frames until every answer sent so far has been handled on the main loop (but the
    /// <paramref name="stillHeld"/> ones a test holds back), then one more.
    /// </summary>
    public void Settle(int stillHeld = 0)
    {
        while (Manager.PendingAnswers > stillHeld)
        {
            int pending = Manager.PendingAnswers;
            bool posted = SpinWait.SpinUntil(() => World.Dispatcher.Pending > 0 || Manager.PendingAnswers < pending, AnswerTimeout);
            if (!posted) throw new TimeoutException($"{pending} leaderboard answer(s) did not arrive.");
            Host.Step();
        }
        Host.Step(); // the end of a frame removes the rows a listing replaced
    }

    /// <summary>Ends the retry waits asked for so far and handles what follows; false when none was waiting.</summary>
    public bool RetryNow()
    {
        if (Retries.ReleaseAll() == 0) return false;
        Settle();
        return true;
    }

    public int Mark() => Log.Lines.Count;

    public IReadOnlyList<string> LinesSince(int mark) => Log.Lines.Skip(mark).ToList();

    /// <summary>Taps the centre of the button bound to <paramref name="handler"/>.</summary>
    public void TapButton(string handler)
    {
        var button = UiSystem.Of(World).FindButtonByHandlerName(handler) ?? throw new InvalidOperationException("no button for " + handler);
        Host.Tap(button.GetComponent<RectTransform>()!.GetWorldCenter());
    }

    /// <summary>Makes a player with a score on the board in <paramref name="folder"/>, through a client of its own.</summary>
    public static string SeedPlayer(string folder, string deviceId, string? name, int score)
    {
        using var client = new EmbeddedLeaderboardClient(folder);
        var login = client.LoginWithCustomId(deviceId, true, true).GetAwaiter().GetResult();
        if (!login.IsSuccess) throw new InvalidOperationException(login.Error.Report);
        if (name != null)
        {
            var named = client.UpdateDisplayName(name).GetAwaiter().GetResult();
            if (!named.IsSuccess) throw new InvalidOperationException(named.Error.Report);
        }
        var sent = client.UpdateStatistics([new PlayerStatistic { Name = LeaderboardManager.StatisticName, Value = score }]).GetAwaiter().GetResult();
        if (!sent.IsSuccess) throw new InvalidOperationException(sent.Error.Report);
        return login.Value.PlayerId;
    }

    public void Dispose() => Client.Dispose();
}
