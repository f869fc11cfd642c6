using System.Net;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;

namespace Starwake.Leaderboard.Server;

/// <summary>Server settings; the command line fills the ones it names, tests and the load tool the rest.</summary>
public sealed class LeaderboardServerOptions
{
    public const string DatabaseFileName = "leaderboard.db";

    /// <summary>Folder of the SQLite file (--data-dir).</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>--store sqlite|redis.</summary>
    public StoreKind Store { get; set; } = StoreKind.Sqlite;

    /// <summary>--redis HOST:PORT.</summary>
    public string? Redis { get; set; }

    /// <summary>Prefix of every Redis key, so several boards can share one Redis.</summary>
    public string RedisKeyPrefix { get; set; } = "starwake:";

    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>Clock of ticket expiry, of who reached a score first and of the in-process rate-limit windows.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Larger bodies are answered with 400.</summary>
    public int MaxBodyBytes { get; set; } = 4096;

    public IReadOnlyCollection<string> Statistics { get; set; } = ["Score"];

    /// <summary>Requests per client address per window (--address-limit).</summary>
    public int PermitsPerAddress { get; set; } = 600;

    /// <summary>Requests per session ticket per window (--ticket-limit).</summary>
    public int PermitsPerTicket { get; set; } = 120;

    /// <summary>Length of a rate-limit window (--limit-window SECONDS); a window opens at a client's first request.</summary>
    public TimeSpan RateLimitWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Proxies whose "X-Forwarded-For" is believed (--trusted-proxy). Empty (the default): the
    /// header is ignored and the limit applies to the connection's own address, so a client
    /// cannot pick its own address to dodge the limit.
    /// </summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; set; } = [];

    /// <summary>--sqlite-synchronous normal|full: what a committed SQLite write survives.</summary>
    public SqliteDurability SqliteDurability { get; set; } = SqliteDurability.Normal;

    /// <summary>Re-plays recorded runs before they are ranked; the game's own headless replay when left null.</summary>
    public IRunVerifier? Verifier { get; set; }

    /// <summary>Runs re-played at once (--verify-workers); every core by default.</summary>
    public int VerifyWorkers { get; set; } = Environment.ProcessorCount;

    /// <summary>Runs that may wait for a verifier (--verify-queue); one more is answered 503.</summary>
    public int VerifyQueueLength { get; set; } = 4 * Environment.ProcessorCount;

    /// <summary>Ticks a replay may play (--max-run-ticks); two hours at 60 ticks a second by default.</summary>
    public long MaxRunTicks { get; set; } = 2L * 60 * 60 * 60;

    /// <summary>The largest recording taken (--max-run-bytes); larger ones are answered 413.</summary>
    public int MaxRunBytes { get; set; } = LeaderboardService.DefaultMaxRunBytes;

    public string DatabasePath => Path.Combine(DataDir, DatabaseFileName);

    public LeaderboardStoreOptions StoreOptions => new() { TicketLifetime = TicketLifetime, Time = Time };

    /// <summary>$XDG_DATA_HOME/starwake-server, else ~/.local/share/starwake-server.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "starwake-server");
    }
}
