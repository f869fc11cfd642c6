using System.Text.Json;
using System.Text.Json.Nodes;

namespace Starwake.Engine.Storage;

/// <summary>
/// Persistent integer and float preferences under case-sensitive keys, one JSON file. Every write is atomic
/// (temp file, flush, rename); an unreadable file is moved aside as "*.corrupt", logged, and defaults are used.
/// </summary>
public sealed class PrefStore
{
    private readonly Dictionary<string, (bool IsFloat, double Value)> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;
    private readonly object _gate = new();

    private PrefStore(string? path, Log? log)
    {
        _path = path;
        _log = log;
        if (path != null) Load();
    }

    /// <summary>A store that lives only in memory (tests, or when no data folder is writable).</summary>
    public static PrefStore InMemory(Log? log = null) => new(null, log);

    /// <summary>A store backed by <paramref name="path"/>; the folder is created if needed.</summary>
    public static PrefStore Open(string path, Log? log = null) => new(path, log);

    public string? FilePath => _path;

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is missing or holds a float.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && !v.IsFloat ? (int)v.Value : defaultValue;
    }

    /// <summary>The stored float, or <paramref name="defaultValue"/> when the key is missing or holds an integer.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.IsFloat ? (float)v.Value : defaultValue;
    }

    public void SetInt(string key, int value) { lock (_gate) { _values[key] = (false, value); Save(); } }
    public void SetFloat(string key, float value) { lock (_gate) { _values[key] = (true, value); Save(); } }
    public void DeleteKey(string key) { lock (_gate) { if (_values.Remove(key)) Save(); } }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path!)) as JsonObject ?? throw new JsonException("not an object");
            var ints = root["ints"] as JsonObject;
            var floats = root["floats"] as JsonObject;
            if (ints != null) foreach (var kv in ints) _values[kv.Key] = (false, kv.Value!.GetValue<int>());
            if (floats != null) foreach (var kv in floats) _values[kv.Key] = (true, kv.Value!.GetValue<double>());
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException)
        {
            _values.Clear();
            string aside = _path + ".corrupt";
            try { File.Move(_path!, aside, overwrite: true); } catch (IOException) { }
            _log?.Warn($"Preferences file '{_path}' was unreadable ({ex.Message}); moved to '{aside}', using defaults.");
        }
    }

    private void Save()
    {
        if (_path == null) return;
        var ints = new JsonObject();
        var floats = new JsonObject();
        foreach (var kv in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            if (kv.Value.IsFloat) floats[kv.Key] = (float)kv.Value.Value;
            else ints[kv.Key] = (int)kv.Value.Value;
        }
        var json = new JsonObject { ["ints"] = ints, ["floats"] = floats }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            string tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(json);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warn($"Could not save preferences to '{_path}': {ex.Message}");
        }
    }
}
