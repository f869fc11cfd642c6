/*
 * Turns actions, keys and pad buttons into display text through three overloads of one method,
 * picked by the argument's type. The controls screen calls them for slot captions, listening
 * prompts and the messages after a bind or a refusal. No state is kept, and the preferences store
 * numbers, so rewording a label leaves saved bindings intact. Digit keys are computed by offset
 * from D0, so D7 gives '0' + 7, "7", which relies on D0 to D9 having consecutive values.
 */
using Starwake.Engine.Input;

namespace Starwake.Game.Flow;

/// <summary>Short upper-case labels of actions, keys and pad buttons, as the controls screen and its messages show them.</summary>
public static class ControlNames
{
    /// <summary>
    /// An action without its own arm shows its enum name in capitals, and a number with no enum
    /// name shows as its digits. Invariant casing keeps an "i" from becoming a dotted capital under
    /// a Turkish locale.
    /// </summary>
    public static string Of(InputAction action) => action switch
    {
        InputAction.Up => "UP",
        InputAction.Down => "DOWN",
        InputAction.Left => "LEFT",
        InputAction.Right => "RIGHT",
        InputAction.Slow => "SLOW",
        InputAction.Pause => "PAUSE",
        InputAction.Confirm => "CONFIRM",
        InputAction.Back => "BACK",
        InputAction.Bomb => "BOMB",
        _ => action.ToString().ToUpperInvariant(),
    };

    /// <summary>A key's label; "-" for an empty slot.</summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "-",
        Key.Escape => "ESC",
        Key.Enter => "ENTER",
        Key.Backspace => "BKSP",
        Key.Delete => "DEL",
        Key.Space => "SPACE",
        Key.Tab => "TAB",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Home => "HOME",
        Key.End => "END",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DN",
        Key.Insert => "INS",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>A pad button's label; "-" for an empty slot.</summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.None => "-",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Select => "SELECT",
        PadButton.Start => "START",
        PadButton.DpadUp => "D-UP",
        PadButton.DpadDown => "D-DOWN",
        PadButton.DpadLeft => "D-LEFT",
        PadButton.DpadRight => "D-RIGHT",
        PadButton.LeftStick => "L-STICK",
        PadButton.RightStick => "R-STICK",
        _ => button.ToString().ToUpperInvariant(),
    };
}
