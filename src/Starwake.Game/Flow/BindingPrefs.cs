using Starwake.Engine.Input;
using Starwake.Engine.Storage;

namespace Starwake.Game.Flow;

/// <summary>
/// The key bindings in the preferences, one integer per slot beside the other settings: "BindKeyUp1", "BindKeyUp2",
/// "BindPadUp1" and so on for every action (the value is the key's or button's number, 0 an empty slot). A missing
/// slot keeps its default, so a file from before rebinding existed changes nothing.
/// </summary>
public static class BindingPrefs
{
    public static string KeySlotKey(InputAction action, int slot) => $"BindKey{action}{slot + 1}";

    public static string PadSlotKey(InputAction action, int slot) => $"BindPad{action}{slot + 1}";

    /// <summary>Every preference key the bindings may write.</summary>
    public static IEnumerable<string> AllKeys()
    {
        foreach (var a in InputBindings.Actions)
        {
            for (int s = 0; s < InputBindings.KeySlots; s++) yield return KeySlotKey(a, s);
            for (int s = 0; s < InputBindings.PadSlots; s++) yield return PadSlotKey(a, s);
        }
    }

    /// <summary>Reads the stored slots into <paramref name="bindings"/>; does nothing when none is stored.</summary>
    public static void Load(PrefStore store, InputBindings bindings)
    {
        if (!AllKeys().Any(store.HasKey)) return;
        bindings.Load(
            (a, s) => (Key)store.GetInt(KeySlotKey(a, s), (int)InputBindings.DefaultKey(a, s)),
            (a, s) => (PadButton)store.GetInt(PadSlotKey(a, s), (int)InputBindings.DefaultPadButton(a, s)));
    }

    /// <summary>Writes the slots that differ from what is stored (each write rewrites the file, so only those).</summary>
    public static void Save(PrefStore store, InputBindings bindings)
    {
        foreach (var a in InputBindings.Actions)
        {
            for (int s = 0; s < InputBindings.KeySlots; s++)
                Put(store, KeySlotKey(a, s), (int)bindings.GetKey(a, s));
            for (int s = 0; s < InputBindings.PadSlots; s++)
                Put(store, PadSlotKey(a, s), (int)bindings.GetPadButton(a, s));
        }
    }

    private static void Put(PrefStore store, string key, int value)
    {
        if (store.HasKey(key) && store.GetInt(key, int.MinValue) == value) return;
        store.SetInt(key, value);
    }
}
