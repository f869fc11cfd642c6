using System.Globalization;

namespace Starwake.LeaderboardLoad;

/// <summary>The leaderboard server as a child process, started as an operator starts it; killed with SIGKILL.</summary>
internal sealed class ServerProcess(int port, IReadOnlyList<string> storeArgs) : IAsyncDisposable
{
    private ChildProcess? process;

    public Uri Address { get; } = new($"http://127.0.0.1:{port}/");

    /// <summary>The lines the last run logged about Redis's persistence (its start-up check), without the logger's category lines.</summary>
    public IReadOnlyList<string> PersistenceLines =>
        process?.LinesWith("Redis").Where(l => !l.Contains("RedisPersistenceCheck[", StringComparison.Ordinal)).ToList() ?? [];

    public async Task StartAsync(HttpClient http, CancellationToken cancellationToken)
    {
        process?.Dispose();
        var dll = Path.Combine(AppContext.BaseDirectory, "Starwake.Leaderboard.Server.dll");
        process = ChildProcess.Start("dotnet",
        [
            dll, "--urls", Address.ToString().TrimEnd('/'),
            // Limits far above the load, so the run measures durability and not the limiter.
            "--address-limit", "100000000", "--ticket-limit", "100000000",
            .. storeArgs,
        ]);
        for (var i = 0; i < 300; i++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            if (process.HasExited)
                throw new InvalidOperationException("The server exited at start:" + Environment.NewLine + process.Tail);
            try
            {
                using var cap = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
                cap.CancelAfter(TimeSpan.FromSeconds(1));
                using var response = await http.GetAsync(new Uri(Address, "health"), cap.Token).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                    return;
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException && !cancellationToken.IsCancellationRequested)
            {
                // Not listening yet.
            }

            await Task.Delay(100, cancellationToken).ConfigureAwait(false);
        }

        throw new TimeoutException($"The server on port {port.ToString(CultureInfo.InvariantCulture)} was not healthy within 30 s:" + Environment.NewLine + process.Tail);
    }

    public Task KillHardAsync() => process?.KillHardAsync() ?? Task.CompletedTask;

    public ValueTask DisposeAsync()
    {
        process?.Dispose();
        return ValueTask.CompletedTask;
    }
}
