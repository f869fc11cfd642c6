namespace Starwake.Engine.Input;

/// <summary>
/// Gamepad buttons by position on a standard pad (A is the bottom face button). The numbers are stored in the
/// preferences by key bindings: append, never reorder.
/// </summary>
public enum PadButton
{
    None, A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Select, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick,
}
