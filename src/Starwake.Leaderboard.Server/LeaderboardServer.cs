using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Data.Sqlite;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Verification;
using Starwake.Game.Replays;

namespace Starwake.Leaderboard.Server;

/// <summary>Builds the leaderboard web application from the command line.</summary>
public static class LeaderboardServer
{
    /// <summary>
    /// Reads the command line (<see cref="ServerCommandLine.Usage"/>; Kestrel reads --urls itself), then lets
    /// <paramref name="configure"/> adjust the options before the store is made, and
    /// <paramref name="configureBuilder"/> add to the host (e.g. a log sink) before it is built.
    /// Throws <see cref="ArgumentException"/> for a bad command line and
    /// <see cref="ServerStartException"/> when the store cannot be opened.
    /// </summary>
    public static WebApplication Build(string[] args, Action<LeaderboardServerOptions>? configure = null, Action<WebApplicationBuilder>? configureBuilder = null)
    {
        var values = ServerCommandLine.Parse(args);
        var options = new LeaderboardServerOptions();
        ServerCommandLine.Apply(values, options);
        configure?.Invoke(options);
        // The game's own headless simulation re-plays the runs, unless the caller brought another verifier.
        options.Verifier ??= new ReplayVerifier();
        if (options.Store == StoreKind.Redis && string.IsNullOrWhiteSpace(options.Redis))
            throw new ArgumentException("--store redis needs --redis HOST:PORT.");

        var builder = WebApplication.CreateBuilder(args);
        // No request or header logging: ids, tickets and the Authorization header stay out of the logs.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start is reported by the caller in one line; the host's own report is a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // A backstop only: bodies are read with the stricter limit and refused with 400.
            kestrel.Limits.MaxRequestBodySize = Math.Max(64 * 1024, options.MaxBodyBytes * 4L);
        });

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<ILeaderboardStore>(_ => CreateStore(options));
        if (options.Verifier is { } verifier)
            builder.Services.AddSingleton(_ => new RunVerificationPool(verifier, options.VerifyWorkers, options.VerifyQueueLength, options.MaxRunTicks));
        builder.Services.AddSingleton(provider => new LeaderboardService(
            provider.GetRequiredService<ILeaderboardStore>(), options.Statistics, provider.GetService<RunVerificationPool>()));
        builder.Services.AddSingleton(provider => RequestLimits.CreateCounter(provider, options));
        builder.Services.AddSingleton<RequestLimits>();
        builder.Services.AddHostedService<RedisPersistenceCheck>();
        builder.Services.Configure<JsonOptions>(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, LeaderboardJsonContext.Default));
        builder.Services.AddProblemDetails();
        configureBuilder?.Invoke(builder);

        var app = builder.Build();
        if (options.TrustedProxies.Count > 0)
            app.UseForwardedHeaders(ForwardedFrom(options.TrustedProxies));
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        var limits = app.Services.GetRequiredService<RequestLimits>();
        app.Use(limits.InvokeAsync);
        LeaderboardEndpoints.Map(app, options);

        // Open the store now, so a bad data folder fails at start and not at the first request.
        app.Services.GetRequiredService<ILeaderboardStore>();
        return app;
    }

    /// <summary>
    /// The server's entry point: builds, starts and runs until stopped. A bad command line or a
    /// start that fails (data folder, listening address) is one line on <paramref name="error"/>
    /// and exit status 2.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter error, Action<WebApplicationBuilder>? configureBuilder = null, CancellationToken stop = default)
    {
        WebApplication app;
        try
        {
            app = Build(args, configureBuilder: configureBuilder);
        }
        catch (Exception e) when (e is ArgumentException or ServerStartException)
        {
            await error.WriteLineAsync($"starwake-server: {OneLine(e.Message)}").ConfigureAwait(false);
            return 2;
        }

        await using (app.ConfigureAwait(false))
        {
            try
            {
                await app.StartAsync(stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                var urls = ServerCommandLine.Parse(args).GetValueOrDefault("urls", "the default address");
                await error.WriteLineAsync($"starwake-server: cannot listen on {urls}: {OneLine(e.Message)}").ConfigureAwait(false);
                return 2;
            }

            await app.WaitForShutdownAsync(stop).ConfigureAwait(false);
            return 0;
        }
    }

    private static string OneLine(string message) => string.Join(' ', message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private static ForwardedHeadersOptions ForwardedFrom(IReadOnlyList<System.Net.IPAddress> proxies)
    {
        // Only the nearest hop, and only from the proxies named: anyone else's header is ignored.
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        forwarded.KnownIPNetworks.Clear();
        forwarded.KnownProxies.Clear();
        foreach (var proxy in proxies)
            forwarded.KnownProxies.Add(proxy);
        return forwarded;
    }

    private static ILeaderboardStore CreateStore(LeaderboardServerOptions options)
    {
        if (options.Store == StoreKind.Redis)
        {
            try
            {
                return RedisLeaderboardStore.Connect(options.Redis!, options.RedisKeyPrefix, options.StoreOptions);
            }
            catch (ArgumentException e)
            {
                throw new ServerStartException($"--redis \"{options.Redis}\" is not a Redis address: {e.Message}", e);
            }
        }

        try
        {
            return new SqliteLeaderboardStore(options.DatabasePath, options.StoreOptions, options.SqliteDurability);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or NotSupportedException)
        {
            throw new ServerStartException($"cannot use the data folder {options.DataDir}: {e.Message}", e);
        }
    }
}
