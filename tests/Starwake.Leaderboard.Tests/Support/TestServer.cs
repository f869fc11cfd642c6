/*
 * Runs the leaderboard server inside the test process. StartAsync makes the temp folder, builds
 * and starts the app on it, and only then calls the private constructor, so an instance always
 * begins with a started server. Tests reach it through Http, NewClient or Services, and
 * DisposeAsync must run to stop it and delete its data.
 */
using Microsoft.AspNetCore.Builder;
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Server;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>The real server on a free loopback port, with its own data folder.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly TempFolder folder;

    private TestServer(WebApplication app, TempFolder folder, Uri address)
    {
        this.app = app;
        this.folder = folder;
        Address = address;
        Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public Uri Address { get; }

    /// <summary>A raw client for requests the game's client would never send.</summary>
    public HttpClient Http { get; }

    public IServiceProvider Services => app.Services;

    /// <param name="args">More command-line options, after --urls and --data-dir.</param>
    public static async Task<TestServer> StartAsync(Action<LeaderboardServerOptions>? configure = null, Action<WebApplicationBuilder>? configureBuilder = null, string[]? args = null)
    {
        var folder = new TempFolder();
        // Port 0 lets the system pick a free port, so several servers can run side by side.
        var app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0", "--data-dir", folder.Path, .. args ?? []], configure, configureBuilder);
        await app.StartAsync();
        // The real port is known only after the start. Single throws unless exactly one address is
        // bound.
        var address = new Uri(app.Urls.Single().TrimEnd('/') + "/");
        Assert.Equal("127.0.0.1", address.Host);
        return new TestServer(app, folder, address);
    }

    public HttpLeaderboardClient NewClient() => new(Address, TimeSpan.FromSeconds(30));

    public async ValueTask DisposeAsync()
    {
        // The folder goes last, since the server may keep files in it open until it is disposed.
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        folder.Dispose();
    }
}
