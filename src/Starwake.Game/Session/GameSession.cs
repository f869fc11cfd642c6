using Starwake.Engine;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Services.Leaderboard;
using Starwake.Game.Waves;

namespace Starwake.Game.Session;

/// <summary>
/// The state of one world's run: its ship, spawners, screen controller, run manager and leaderboard, and the run
/// flags. Found through the world (<see cref="Of"/>), never through a static, so several game worlds can run side by
/// side in one process. Components register themselves while they live and leave when they are destroyed.
/// </summary>
public sealed partial class GameSession
{
    // The session whose game scene registered a part last: only the class-wide compatibility members read it.
    private static WeakReference<GameSession>? s_latest;

    private readonly List<GenEnemy> _spawners = new();

    private GameSession(World world) => World = world;

    /// <summary>The session of <paramref name="world"/>, made on first use.</summary>
    public static GameSession Of(World world) => world.GetService(static w => new GameSession(w));

    /// <summary>
    /// The session that registered a part last in this process. Kept only for the class-wide members the rules name
    /// (<c>Manager.Instance</c> and the like); game code always goes through its own world.
    /// </summary>
    internal static GameSession? Latest => s_latest != null && s_latest.TryGetTarget(out var s) ? s : null;

    public World World { get; }

    /// <summary>The run's manager (single-touch, volume, end-of-run flag), while it lives.</summary>
    public Manager? Manager { get; private set; }

    /// <summary>The screen controller of the game scene, while it lives.</summary>
    public UIManager? Screens { get; private set; }

    /// <summary>The player's ship, while it lives.</summary>
    public PlaneController? Ship { get; private set; }

    /// <summary>The leaderboard component, from its first frame until it is destroyed.</summary>
    public LeaderboardManager? Leaderboard { get; private set; }

    /// <summary>The wave spawners alive in the world, in the order they woke.</summary>
    public IReadOnlyList<GenEnemy> Spawners => _spawners;

    /// <summary>The current run has ended (death, win or leaving the run); a new manager starts with it off.</summary>
    public bool IsEndGame { get; set; }

    /// <summary>The player has revived with a video during the current run (one revival per run); outlives the scene.</summary>
    public bool IsShowVideo { get; set; }

    /// <summary>The ship's death has played out: the run is over. The screens listen and open the game-over screen.</summary>
    public event Action? ShipLost;

    /// <summary>
    /// Counts the runs left: raised each time the player leaves a run (home, restart). Work a run scheduled (the death
    /// explosion's game over) compares the number it saw with this one before it acts.
    /// </summary>
    public int RunNumber { get; private set; }

    /// <summary>The player walked away from the current run: what it still has pending must not act.</summary>
    public void LeaveRun()
    {
        RunNumber++;
        RunLeft?.Invoke();
    }

    /// <summary>A run has begun (the screens' run start): recorders start from here.</summary>
    public event Action? RunStarted;

    /// <summary>The run's result is shown: the game over (false) or the win (true).</summary>
    public event Action<bool>? RunEnded;

    /// <summary>The player walked away from the run (home, restart).</summary>
    public event Action? RunLeft;

    /// <summary>A recording is being played in this world: nothing records it again, and no ad shows.</summary>
    public bool IsReplaying { get; set; }

    internal void ReportRunStarted() => RunStarted?.Invoke();
    internal void ReportRunEnded(bool won) => RunEnded?.Invoke(won);

    /// <summary>Ends the run after the ship's death (the death explosion calls this when it has faded).</summary>
    public void ReportShipLost()
    {
        IsEndGame = true;
        ShipLost?.Invoke();
    }

    internal void Register(Manager manager) { Manager = manager; IsEndGame = false; MarkLatest(); }
    internal void Leave(Manager manager) { if (Manager == manager) Manager = null; }

    internal void Register(UIManager screens) { Screens = screens; MarkLatest(); }
    internal void Leave(UIManager screens) { if (Screens == screens) Screens = null; }

    internal void Register(PlaneController ship) { Ship = ship; MarkLatest(); }
    internal void Leave(PlaneController ship) { if (Ship == ship) Ship = null; }

    internal void Register(LeaderboardManager leaderboard) { Leaderboard = leaderboard; MarkLatest(); }
    internal void Leave(LeaderboardManager leaderboard) { if (Leaderboard == leaderboard) Leaderboard = null; }

    internal void Register(GenEnemy spawner) { if (!_spawners.Contains(spawner)) _spawners.Add(spawner); }
    internal void Leave(GenEnemy spawner) => _spawners.Remove(spawner);

    private void MarkLatest()
    {
        if (Latest != this) Interlocked.Exchange(ref s_latest, new WeakReference<GameSession>(this));
    }
}
