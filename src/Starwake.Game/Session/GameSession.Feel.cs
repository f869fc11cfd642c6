using Starwake.Engine;

namespace Starwake.Game.Session;

// What a run is (ranked or not) and the moments the screens punch up: enemies and bosses shot down, a boss coming
// in, the ship lost. Gameplay reports them here; the screens listen. Nothing here changes the simulation.
public sealed partial class GameSession
{
    /// <summary>The current run started at a chosen level from the practice menu: it is never ranked.</summary>
    public bool IsPractice { get; private set; }

    /// <summary>The current run was started with the assist on (slower enemy bullets, double health): never ranked.</summary>
    public bool IsAssisted { get; private set; }

    /// <summary>The current run may reach a leaderboard and the stored best scores.</summary>
    public bool IsRanked => !IsPractice && !IsAssisted;

    /// <summary>The Classic level (from 1) the ship was shot down in last; 0 before the first loss of the run.</summary>
    public int LevelLost { get; private set; }

    /// <summary>An ordinary enemy was shot down at a world point, worth the given points.</summary>
    public event Action<Vec3, int>? EnemyShotDown;

    /// <summary>A boss begins to come in; its name for the warning.</summary>
    public event Action<string>? BossEntering;

    /// <summary>A boss was shot down at a world point.</summary>
    public event Action<Vec3>? BossShotDown;

    /// <summary>The ship was shot down at a world point (its explosion begins; the game over follows).</summary>
    public event Action<Vec3>? ShipShotDown;

    /// <summary>A run begins: whether it is a practice run and whether the assist is on; both hold until the next run.</summary>
    public void BeginRun(bool practice, bool assisted)
    {
        IsPractice = practice;
        IsAssisted = assisted;
        LevelLost = 0;
    }

    public void ReportEnemyShotDown(Vec3 at, int points) => EnemyShotDown?.Invoke(at, points);

    public void ReportBossEntering(string name) => BossEntering?.Invoke(name);

    public void ReportBossShotDown(Vec3 at) => BossShotDown?.Invoke(at);

    /// <summary>The ship is shot down in Classic level <paramref name="level"/> (from 1; 0 outside Classic).</summary>
    public void ReportShipShotDown(Vec3 at, int level)
    {
        LevelLost = level;
        ShipShotDown?.Invoke(at);
    }
}
