using System.ComponentModel;
using System.Diagnostics;

namespace Starwake.Desktop.Text;

/// <summary>Finds a system TrueType/OpenType font through fontconfig's <c>fc-match</c>.</summary>
public static class FontLocator
{
    /// <summary>Patterns tried in order: preferred bold sans families, then any bold sans, then any sans.</summary>
    public static IReadOnlyList<string> DefaultPatterns { get; } =
        ["DejaVu Sans:bold", "Liberation Sans:bold", "Noto Sans:bold", "FreeSans:bold", "sans-serif:bold", "sans-serif"];

    private static readonly string[] FontExtensions = [".ttf", ".otf", ".ttc"];

    /// <summary>
    /// Returns the path of the first font file that <paramref name="command"/> (default <c>fc-match</c>) resolves for
    /// one of <paramref name="patterns"/>, or null when fontconfig is missing, fails, times out or names no usable file.
    /// The pattern goes to the program as a single argument, never through a shell.
    /// </summary>
    public static string? Find(string command = "fc-match", IReadOnlyList<string>? patterns = null, TimeSpan? timeout = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(command);
        TimeSpan limit = timeout ?? TimeSpan.FromSeconds(5);
        foreach (string pattern in patterns ?? DefaultPatterns)
        {
            QueryResult result = Query(command, pattern, limit, out string? file);
            if (result == QueryResult.ProgramMissing)
                return null;
            if (result == QueryResult.Ok && IsUsableFont(file))
                return Path.GetFullPath(file!);
        }
        return null;
    }

    private enum QueryResult
    {
        Ok,
        Failed,
        ProgramMissing,
    }

    private static bool IsUsableFont(string? file) =>
        !string.IsNullOrWhiteSpace(file)
        && FontExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase)
        && File.Exists(file);

    private static QueryResult Query(string command, string pattern, TimeSpan timeout, out string? file)
    {
        file = null;
        var start = new ProcessStartInfo(command)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("fc-match did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            return QueryResult.ProgramMissing;
        }

        using (process)
        {
            process.StandardInput.Close();
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync(); // drained so a chatty child cannot block
            if (!process.WaitForExit(timeout))
            {
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // Exited between the timeout and the kill.
                }
                return QueryResult.Failed;
            }
            process.WaitForExit(); // flushes the redirected streams
            _ = errors.Result;
            if (process.ExitCode != 0)
                return QueryResult.Failed;
            file = output.Result.Trim();
            return QueryResult.Ok;
        }
    }
}
