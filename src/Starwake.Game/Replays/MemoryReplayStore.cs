namespace Starwake.Game.Replays;

/// <summary>Recordings kept in memory: tests, and worlds without a data folder.</summary>
public sealed class MemoryReplayStore : IReplayStore
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _files.Keys;

    public void Save(string name, ReadOnlySpan<byte> bytes) => _files[name] = bytes.ToArray();

    public byte[]? Load(string name) => _files.TryGetValue(name, out var b) ? b.ToArray() : null;

    public bool Exists(string name) => _files.ContainsKey(name);
}
