using Starwake.Engine.Storage;

namespace Starwake.Game.Replays;

/// <summary>
/// Recordings as files in one folder. A write goes to a temporary file beside the target, is flushed to the disk
/// and renamed over it, so a crash leaves the old file or the new one, never half of one. Only plain names (no
/// folders, no "..") are accepted.
/// </summary>
public sealed class ReplayFolder(string directory) : IReplayStore
{
    public string Directory { get; } = directory;

    public void Save(string name, ReadOnlySpan<byte> bytes)
    {
        var path = PathOf(name);
        System.IO.Directory.CreateDirectory(Directory);
        var temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        DirectorySync.Flush(Directory);
    }

    public byte[]? Load(string name)
    {
        var path = PathOf(name);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    private string PathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..", StringComparison.Ordinal)
            || name.IndexOfAny(['/', '\\', ':']) >= 0 || Path.IsPathRooted(name))
            throw new ArgumentException($"not a replay file name: '{name}'", nameof(name));
        return Path.Combine(Directory, name);
    }
}
