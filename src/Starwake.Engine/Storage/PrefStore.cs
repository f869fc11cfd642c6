namespace Starwake.Engine.Storage;

/// <summary>
/// Persistent integer and float preferences under case-sensitive keys, one JSON file
/// (<c>{"ints":{…},"floats":{…}}</c>). Loading salvages key by key: a value of the wrong type, out of range or not
/// finite is dropped and logged by name, and every good key survives; a file with any fault is first copied aside
/// under a name that never replaces an earlier copy (<c>prefs.json.corrupt</c>, <c>prefs.json.2.corrupt</c>, …).
/// Every write is atomic (temp file, flush, rename, directory sync) and never throws into the caller.
/// </summary>
public sealed partial class PrefStore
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

    /// <summary>A store backed by <paramref name="path"/>; the folder is created on the first save.</summary>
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

    /// <summary>
    /// Stores a finite float. NaN and ±Infinity cannot be written to the file, so they are refused with a warning
    /// and the key keeps its previous value.
    /// </summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log?.Warn($"Preference {Quote(key)} not set: {value} is not a finite number.");
            return;
        }
        lock (_gate) { _values[key] = (true, value); Save(); }
    }

    public void DeleteKey(string key) { lock (_gate) { if (_values.Remove(key)) Save(); } }

    /// <summary>Every stored value, sorted by key (ordinal): what a recorded run keeps of the options it was played with.</summary>
    public IReadOnlyList<PrefValue> Snapshot()
    {
        lock (_gate)
            return [.. _values.OrderBy(static kv => kv.Key, StringComparer.Ordinal).Select(static kv => new PrefValue(kv.Key, kv.Value.IsFloat, kv.Value.Value))];
    }
}

/// <summary>One stored preference: its key, whether it is a float (else an integer) and its value.</summary>
public readonly record struct PrefValue(string Key, bool IsFloat, double Value);
