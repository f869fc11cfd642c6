namespace Starwake.Engine.Assets;

/// <summary>
/// Named text assets: registered in memory, or read from the content folder as NAME, NAME.txt or NAME.csv,
/// searched directly and in its sub-folders.
/// </summary>
public sealed class AssetStore
{
    private readonly Dictionary<string, string> _registered = new(StringComparer.Ordinal);
    private readonly string? _root;

    public AssetStore(string? contentRoot) => _root = contentRoot;

    public string? ContentRoot => _root;

    /// <summary>Registers (or replaces) an in-memory text asset.</summary>
    public void Register(string name, string text) => _registered[name] = text;

    /// <summary>The text of the named asset, or null when there is none.</summary>
    public string? LoadText(string name)
    {
        if (_registered.TryGetValue(name, out var t)) return t;
        if (_root == null || !Directory.Exists(_root) || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return null;
        foreach (var candidate in new[] { name, name + ".txt", name + ".csv" })
        {
            var direct = Path.Combine(_root, candidate);
            if (File.Exists(direct)) return File.ReadAllText(direct);
        }
        foreach (var dir in Directory.EnumerateDirectories(_root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            foreach (var candidate in new[] { name, name + ".txt", name + ".csv" })
            {
                var p = Path.Combine(dir, candidate);
                if (File.Exists(p)) return File.ReadAllText(p);
            }
        return null;
    }
}
