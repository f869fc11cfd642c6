using Starwake.Game.Replays;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Desktop;

/// <summary>The <c>--replay FILE</c> checks that need no window: reading the file, and <c>--verify</c>.</summary>
internal static class ReplayCommand
{
    /// <summary>
    /// Reads <paramref name="path"/> and checks that this game can play it. Null (and a line on
    /// <paramref name="stderr"/>) when it is unreadable, malformed or of another version.
    /// </summary>
    public static RunRecording? Load(string path, string? waveTable, TextWriter stderr)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"starwake: {path}: {ex.Message}");
            return null;
        }
        RunRecording rec;
        try { rec = RecordingCodec.Read(bytes); }
        catch (RecordingException ex)
        {
            stderr.WriteLine($"starwake: {path}: {Describe(ex.Refusal)}: {ex.Message}");
            return null;
        }
        if (new ReplayVerifier(waveTable: waveTable).CheckVersion(rec, out string detail) != RunRefusal.None)
        {
            stderr.WriteLine($"starwake: {path}: {Describe(RunRefusal.OtherVersion)}: {detail}");
            return null;
        }
        return rec;
    }

    /// <summary>Plays the recording headless and prints the one result line. Returns 0 as recorded, 1 diverged, 2 refused.</summary>
    public static int Verify(string path, string? waveTable, TextWriter stdout, TextWriter stderr)
    {
        var rec = Load(path, waveTable, stderr);
        if (rec == null) return 2;
        var v = new ReplayVerifier(waveTable: waveTable).Verify(rec, long.MaxValue, CancellationToken.None);
        switch (v.Refusal)
        {
            case RunRefusal.None:
                stdout.WriteLine(Line(v, "ok"));
                return 0;
            case RunRefusal.Diverged:
                stdout.WriteLine(Line(v, "diverged"));
                stderr.WriteLine($"replay diverged: {v.Detail}");
                return 1;
            default:
                stderr.WriteLine($"starwake: {path}: {Describe(v.Refusal)}: {v.Detail}");
                return 2;
        }
    }

    private static string Line(RunVerdict v, string result) =>
        FormattableString.Invariant($"replay score={v.Score} level={v.Level} ticks={v.Ticks} result={result}");

    private static string Describe(RunRefusal r) => r switch
    {
        RunRefusal.OtherVersion => "a recording of another game or content version",
        RunRefusal.TooLong => "a recording longer than this game plays",
        _ => "not a recording this game can read",
    };
}
