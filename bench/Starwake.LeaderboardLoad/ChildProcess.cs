using System.Collections.Concurrent;
using System.Diagnostics;

namespace Starwake.LeaderboardLoad;

/// <summary>A child process whose output is drained (the last lines kept for a failure report) and that can be killed at once.</summary>
internal sealed class ChildProcess : IDisposable
{
    private const int KeptLines = 40;
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    private ChildProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool HasExited => process.HasExited;

    public int Id => process.Id;

    /// <summary>Every line seen that contains <paramref name="text"/>, oldest first (of the last lines kept).</summary>
    public IReadOnlyList<string> LinesWith(string text) => lines.Where(l => l.Contains(text, StringComparison.Ordinal)).ToList();

    public string Tail => string.Join(Environment.NewLine, lines);

    public static ChildProcess Start(string fileName, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_NOLOGO"] = "1";
        return new ChildProcess(Process.Start(start) ?? throw new InvalidOperationException($"Could not start {fileName}."));
    }

    /// <summary>SIGKILL: no shutdown code runs, exactly like kill -9.</summary>
    public async Task KillHardAsync()
    {
        if (!process.HasExited)
        {
            try
            {
                process.Kill(entireProcessTree: false);
            }
            catch (InvalidOperationException)
            {
                // It exited between the check and the kill.
            }
        }

        using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        await process.WaitForExitAsync(cap.Token).ConfigureAwait(false);
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }

    private void Keep(string? line)
    {
        if (line is null)
            return;
        lines.Enqueue(line);
        while (lines.Count > KeptLines && lines.TryDequeue(out _))
        {
        }
    }
}
