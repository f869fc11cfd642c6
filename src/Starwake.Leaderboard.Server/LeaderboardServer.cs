using Microsoft.AspNetCore.Http.Json;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;

namespace Starwake.Leaderboard.Server;

/// <summary>Builds the leaderboard web application from the command line.</summary>
public static class LeaderboardServer
{
    /// <summary>
    /// Reads --data-dir, --store and --redis (Kestrel reads --urls itself), then lets
    /// <paramref name="configure"/> adjust the options before the store is made, and
    /// <paramref name="configureBuilder"/> add to the host (e.g. a log sink) before it is built.
    /// </summary>
    public static WebApplication Build(string[] args, Action<LeaderboardServerOptions>? configure = null, Action<WebApplicationBuilder>? configureBuilder = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        var options = ReadOptions(builder.Configuration);
        configure?.Invoke(options);
        if (options.Store == StoreKind.Redis && string.IsNullOrWhiteSpace(options.Redis))
            throw new ArgumentException("--store redis needs --redis HOST:PORT.");

        // No request or header logging: ids, tickets and the Authorization header stay out of the logs.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // A backstop only: bodies are read with the stricter limit and refused with 400.
            kestrel.Limits.MaxRequestBodySize = Math.Max(64 * 1024, options.MaxBodyBytes * 4L);
        });

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<ILeaderboardStore>(_ => CreateStore(options));
        builder.Services.AddSingleton(provider => new LeaderboardService(provider.GetRequiredService<ILeaderboardStore>(), options.Statistics));
        builder.Services.Configure<JsonOptions>(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, LeaderboardJsonContext.Default));
        builder.Services.AddProblemDetails();
        builder.Services.AddRateLimiter(limiter => RateLimits.Configure(limiter, options));
        configureBuilder?.Invoke(builder);

        var app = builder.Build();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRateLimiter();
        LeaderboardEndpoints.Map(app, options);

        // Open the store now, so a bad data folder fails at start and not at the first request.
        app.Services.GetRequiredService<ILeaderboardStore>();
        return app;
    }

    private static LeaderboardServerOptions ReadOptions(IConfiguration configuration)
    {
        var options = new LeaderboardServerOptions();
        if (configuration["data-dir"] is { Length: > 0 } dataDir)
            options.DataDir = Path.GetFullPath(dataDir);
        if (configuration["store"] is { Length: > 0 } store)
        {
            options.Store = store.ToLowerInvariant() switch
            {
                "sqlite" => StoreKind.Sqlite,
                "redis" => StoreKind.Redis,
                _ => throw new ArgumentException($"Unknown --store \"{store}\"; use sqlite or redis."),
            };
        }

        if (configuration["redis"] is { Length: > 0 } redis)
            options.Redis = redis;
        return options;
    }

    private static ILeaderboardStore CreateStore(LeaderboardServerOptions options) => options.Store switch
    {
        StoreKind.Redis => RedisLeaderboardStore.Connect(options.Redis!, options.RedisKeyPrefix, options.StoreOptions),
        _ => new SqliteLeaderboardStore(options.DatabasePath, options.StoreOptions),
    };
}
