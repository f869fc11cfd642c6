namespace Starwake.Leaderboard.Server;

/// <summary>What a Redis server's persistence settings promise about acknowledged writes.</summary>
internal static class RedisPersistence
{
    public const string Advice = "Run Redis with --appendonly yes --appendfsync everysec.";

    /// <param name="appendOnly">CONFIG GET appendonly ("yes"/"no").</param>
    /// <param name="appendFsync">CONFIG GET appendfsync ("always"/"everysec"/"no").</param>
    /// <param name="save">CONFIG GET save (snapshot rules; empty for none).</param>
    /// <returns>Whether acknowledged writes could be lost by a Redis or operating-system crash, and the line to log.</returns>
    public static (bool MayLoseWrites, string Message) Assess(string? appendOnly, string? appendFsync, string? save)
    {
        if (!string.Equals(appendOnly, "yes", StringComparison.OrdinalIgnoreCase))
        {
            return string.IsNullOrWhiteSpace(save)
                ? (true, $"Redis keeps nothing on disk (appendonly no, no snapshots): a Redis restart loses every account, ticket and score. {Advice}")
                : (true, $"Redis writes only snapshots (appendonly no, save \"{save}\"): a Redis crash loses every account, ticket and score acknowledged since the last snapshot. {Advice}");
        }

        return appendFsync?.ToLowerInvariant() switch
        {
            "always" => (false, "Redis persistence: append-only file, fsync on every write: no acknowledged write is lost to a Redis or operating-system crash."),
            "everysec" => (false, "Redis persistence: append-only file, fsync every second: a Redis crash loses no acknowledged write; an operating-system crash or power loss can lose the last second or two."),
            _ => (true, $"Redis flushes its append-only file when the operating system decides (appendfsync {appendFsync ?? "unknown"}): an operating-system crash or power loss can lose the last 30 s of acknowledged writes. {Advice}"),
        };
    }
}
