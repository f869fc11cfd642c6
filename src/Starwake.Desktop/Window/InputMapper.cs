/*
 * Holds the fixed tables that translate Raylib key and pad button codes into engine ones. One list
 * of key pairs is built once, when the type initialises, and two lookups are derived from it:
 * Raylib code to engine key, and engine key to the Raylib keys behind it. A new key therefore goes
 * into that list alone, while pad buttons have a separate table.
 */
using Raylib_cs;
using Starwake.Engine.Input;

namespace Starwake.Desktop.Window;

/// <summary>Raylib keys and pad buttons the game reads, and their engine names.</summary>
internal static class InputMapper
{
    /// <summary>
    /// Must stay above ByCode and ByEngineKey: static initialisers run in textual order, so placed
    /// below them it would still be null when they read it.
    /// </summary>
    public static readonly (KeyboardKey Raylib, Key Engine)[] Keys = BuildKeys();

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        // A Raylib key may appear only once, or ToDictionary in ByCode throws and the type fails
        // to initialise. An engine key may repeat: Enter and KpEnter become one ByEngineKey entry
        // with two Raylib keys.
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.F1, Key.F1),
            (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Insert, Key.Insert),
        };
        // Relies on both enums numbering A to Z consecutively: i = 2 pairs KeyboardKey.C with
        // Key.A + 2.
        for (int i = 0; i < 26; i++) list.Add(((KeyboardKey)((int)KeyboardKey.A + i), (Key)((int)Key.A + i)));
        for (int i = 0; i < 10; i++) list.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (Key)((int)Key.D0 + i)));
        return list.ToArray();
    }

    /// <summary>Engine key of each Raylib key code (several Raylib keys may share one, e.g. both Enter keys).</summary>
    public static readonly IReadOnlyDictionary<int, Key> ByCode = Keys.ToDictionary(k => (int)k.Raylib, k => k.Engine);

    /// <summary>Every engine key with the Raylib keys that hold it down.</summary>
    public static readonly (Key Engine, KeyboardKey[] Raylib)[] ByEngineKey =
        Keys.GroupBy(k => k.Engine).Select(g => (g.Key, g.Select(x => x.Raylib).ToArray())).ToArray();

    /// <summary>
    /// Face buttons are matched by position, so the bottom one is A; Raylib's Trigger1 is the
    /// shoulder and Trigger2 the trigger, here treated as a plain button.
    /// </summary>
    public static readonly (GamepadButton Raylib, PadButton Engine)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Select), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
    ];
}
