/*
 * Checks how the server process starts and ends, as seen from outside. The table test runs the
 * built server through RunServerAsync with one bad option per row, then inspects the exit status
 * and both output streams. The other test calls LeaderboardServer.RunAsync inside the test process
 * and stops it with a token, expecting a silent return of 0. Files and databases go into a
 * temporary folder that is deleted with the test object.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Starwake.Leaderboard.Server;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Server;

/// <summary>The real server process, started as an operator starts it: a failed start is one line and status 2.</summary>
public sealed class ServerStartTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The first value is text the error line must contain; the rest are the arguments. The names
    /// in braces stand for values known only at run time and are filled in by the test.
    /// </summary>
    [Theory]
    [InlineData("unknown option --bogus", "--bogus", "1")]
    [InlineData("unknown option --port", "--port=5080")]
    [InlineData("unexpected argument", "serve")]
    [InlineData("--store needs a value", "--store")]
    [InlineData("unknown --store \"paper\"", "--store", "paper")]
    [InlineData("--store redis needs --redis", "--store", "redis")]
    [InlineData("--address-limit must be a whole number", "--address-limit", "lots")]
    [InlineData("--data-dir is given twice", "--data-dir", "{folder}/a", "--data-dir", "{folder}/b")]
    [InlineData("cannot use the data folder", "--data-dir", "{file}")]
    [InlineData("cannot use the data folder", "--data-dir", "{file}/below")]
    [InlineData("cannot listen on notaurl", "--urls", "notaurl")]
    [InlineData("cannot listen on ftp://127.0.0.1:1", "--urls", "ftp://127.0.0.1:1")]
    [InlineData("address already in use", "--urls", "http://127.0.0.1:{busy}")]
    public async Task A_failed_start_is_one_line_and_status_2(string expected, params string[] args)
    {
        var file = Path.Combine(folder.Path, "not-a-folder");
        await File.WriteAllTextAsync(file, "x");
        // Port 0 lets the system pick a free port. The listener stays open until the test ends, so
        // the server really finds that port taken.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        var busyPort = ((IPEndPoint)busy.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var actual = args.Select(a => a.Replace("{folder}", folder.Path, StringComparison.Ordinal)
            .Replace("{file}", file, StringComparison.Ordinal)
            .Replace("{busy}", busyPort, StringComparison.Ordinal)).ToList();
        // Rows without an address or data folder get working ones, so that only the option under
        // test can fail. For the row with a bare "--store", the appended "--urls" comes right
        // after it and must not be taken as its value.
        if (!actual.Contains("--urls"))
            actual.AddRange(["--urls", "http://127.0.0.1:0"]);
        if (!actual.Contains("--data-dir") && !args.Any(a => a.StartsWith("--port", StringComparison.Ordinal)))
            actual.AddRange(["--data-dir", Path.Combine(folder.Path, "data")]);

        var (status, stdout, stderr) = await RunServerAsync(actual);

        Assert.Equal(2, status);
        // Exactly one line may reach stderr. A second line of explanation or a stack trace would
        // fail here.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("starwake-server: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // Stack trace lines begin with this indented "at"; stdout is searched as well, since a
        // logger could print the exception there.
        Assert.DoesNotContain("   at ", stdout + stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", stdout + stderr, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_entry_point_runs_until_stopped_and_then_returns_0()
    {
        using var stop = new CancellationTokenSource();
        var error = new StringWriter();
        var run = LeaderboardServer.RunAsync(["--urls", $"http://127.0.0.1:{ClosedPort.Find()}", "--data-dir", folder.Path], error, stop: stop.Token);

        var database = Path.Combine(folder.Path, LeaderboardServerOptions.DatabaseFileName);
        // Waits up to 5 s (200 × 25 ms) for the database file as a sign that the start is under
        // way, and gives up early if the run has already ended.
        for (var i = 0; i < 200 && !File.Exists(database) && !run.IsCompleted; i++)
            await Task.Delay(25);
        await stop.CancelAsync();

        // The time limit turns a server that ignores the stop token into a failed test instead of
        // a hanging one.
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal("", error.ToString());
    }

    private static async Task<(int Status, string Stdout, string Stderr)> RunServerAsync(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Starwake.Leaderboard.Server.dll"));
        // ArgumentList quotes each argument by itself, so a temporary path with spaces stays one
        // argument.
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start)!;
        // Both streams are read from the start, before waiting for the exit. A child that fills a
        // pipe nobody reads would block and never end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(cap.Token);
        }
        catch (OperationCanceledException)
        {
            // Rows expect a quick failure, so a server still running after 60 s has started by
            // mistake. Killing it closes its pipes, which lets the pending read of stdout finish
            // for the message.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The server did not exit within 60 s: " + await stdout);
        }

        return (process.ExitCode, await stdout, await stderr);
    }
}
