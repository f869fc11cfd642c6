namespace Starwake.Engine.Physics;

/// <summary>
/// Names of the 32 physics layers an entity's <see cref="Entity.Layer"/> indexes. Layer 0 is "Default"; the game names
/// the others with <see cref="Define"/> or <see cref="SetName"/>.
/// </summary>
public sealed class PhysicsLayers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    private readonly string[] _names = new string[Count];

    internal PhysicsLayers()
    {
        for (int i = 0; i < Count; i++) _names[i] = "";
        _names[0] = "Default";
    }

    /// <summary>Names <paramref name="layer"/>; a name is unique, so it is taken off any other layer that had it.</summary>
    public void SetName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length > 0)
            for (int i = 0; i < Count; i++) if (i != layer && _names[i] == name) _names[i] = "";
        _names[layer] = name;
    }

    /// <summary>The layer named <paramref name="name"/>, naming the lowest unnamed layer when there is none yet.</summary>
    /// <exception cref="InvalidOperationException">All 32 layers are named.</exception>
    public int Define(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 1; i < Count; i++)
            if (_names[i].Length == 0) { _names[i] = name; return i; }
        throw new InvalidOperationException($"No free physics layer for '{name}'.");
    }

    /// <summary>Index of the named layer, or −1 when no layer has that (case-sensitive) name.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Name of the layer, or "" for an unnamed or out-of-range layer.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] : "";

    /// <summary>Bit mask of the named layers.</summary>
    /// <exception cref="ArgumentException">A name matches no layer (a typo would otherwise silently mask nothing).</exception>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown physics layer '{n}'.", nameof(names));
            mask |= 1 << l;
        }
        return mask;
    }

    internal static void CheckLayer(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0…31.");
    }
}
