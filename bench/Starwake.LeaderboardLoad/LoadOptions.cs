namespace Starwake.LeaderboardLoad;

/// <summary>The bounds of one run: never more clients, requests or time than these.</summary>
internal sealed record LoadOptions
{
    public int Concurrency { get; init; } = 200;

    /// <summary>Virtual players in total; each logs in, submits a score and lists the board twice.</summary>
    public int Players { get; init; } = 4000;

    public TimeSpan TimeCap { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Players put on the board through the store before the run, so it measures a board of this size plus the run's players.</summary>
    public int Seed { get; init; }

    /// <summary>Rate limits high enough that the run measures the store, not the limiter.</summary>
    public int PermitsPerAddress { get; init; } = 10_000_000;

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            options = args[i] switch
            {
                "--concurrency" => options with { Concurrency = Math.Clamp(value, 1, 1000) },
                "--players" => options with { Players = Math.Clamp(value, 1, 1_000_000) },
                "--seed" => options with { Seed = Math.Clamp(value, 0, 1_000_000) },
                "--seconds" => options with { TimeCap = TimeSpan.FromSeconds(Math.Clamp(value, 1, 240)) },
                "--permits" => options with { PermitsPerAddress = Math.Max(1, value) },
                _ => throw new ArgumentException($"Unknown option {args[i]}"),
            };
        }

        return options;
    }
}
