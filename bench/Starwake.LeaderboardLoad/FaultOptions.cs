/*
 * Holds the settings of a fault run and reads them from the command line. Parse starts from the
 * defaults and replaces one property per name and value pair, so an option left out keeps its
 * default and the last of a repeated option wins. Numbers are pulled into range rather than
 * refused, while unknown names and unknown choices throw.
 */
using System.Globalization;

namespace Starwake.LeaderboardLoad;

/// <summary>The bounds of a fault run (--fault-run): never more kills, clients or time than these.</summary>
internal sealed record FaultOptions
{
    public int Kills { get; init; } = 5;

    public int Clients { get; init; } = 32;

    /// <summary>Load between two kills.</summary>
    public TimeSpan Interval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>sqlite, redis or both.</summary>
    public string Stores { get; init; } = "both";

    public RedisPersistenceMode RedisPersistence { get; init; } = RedisPersistenceMode.Aof;

    /// <summary>The port of the tool's own redis-server; 0 picks a free one.</summary>
    public int RedisPort { get; init; }

    public string RedisServer { get; init; } = "redis-server";

    /// <summary>Cap on each store's whole run, kills, restarts and checks included.</summary>
    public TimeSpan TimeCap { get; init; } = TimeSpan.FromSeconds(180);

    /// <summary>
    /// Expects names at even positions and values at odd ones; an empty array gives the defaults.
    /// The limits are applied here, not by the properties, so an object initialiser can go past
    /// them.
    /// </summary>
    public static FaultOptions Parse(string[] args)
    {
        var options = new FaultOptions();
        for (var i = 0; i < args.Length; i += 2)
        {
            // A trailing name has no value: --kills 3 --clients throws at the third item.
            if (i + 1 >= args.Length)
                throw new ArgumentException($"{args[i]} needs a value.");
            var value = args[i + 1];
            // Each arm copies the record with one change. --kills 80 gives 50, and --interval-ms
            // 20 gives 100 ms.
            options = args[i] switch
            {
                "--kills" => options with { Kills = Math.Clamp(Int(value), 1, 50) },
                "--clients" => options with { Clients = Math.Clamp(Int(value), 1, 200) },
                "--interval-ms" => options with { Interval = TimeSpan.FromMilliseconds(Math.Clamp(Int(value), 100, 30_000)) },
                "--store" => options with { Stores = value is "sqlite" or "redis" or "both" ? value : throw new ArgumentException("--store takes sqlite, redis or both.") },
                "--redis-persistence" => options with
                {
                    RedisPersistence = value switch
                    {
                        "aof" => RedisPersistenceMode.Aof,
                        "aof-always" => RedisPersistenceMode.AofAlways,
                        "snapshot" => RedisPersistenceMode.Snapshot,
                        "none" => RedisPersistenceMode.None,
                        _ => throw new ArgumentException("--redis-persistence takes aof, aof-always, snapshot or none."),
                    },
                },
                "--redis-port" => options with { RedisPort = Math.Clamp(Int(value), 0, 65535) },
                "--redis-server" => options with { RedisServer = value },
                "--seconds" => options with { TimeCap = TimeSpan.FromSeconds(Math.Clamp(Int(value), 10, 600)) },
                _ => throw new ArgumentException($"Unknown option {args[i]}"),
            };
        }

        return options;
    }

    /// <summary>
    /// Text that is no integer, or one too big for int, throws here before any clamping.
    /// </summary>
    private static int Int(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}
