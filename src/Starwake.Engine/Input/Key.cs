namespace Starwake.Engine.Input;

/// <summary>Keys the game and its desktop controls read.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Space, Tab, Left, Right, Up, Down, Home, End, F1, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,

    // Appended so the numbers of the keys above (stored in the preferences by key bindings) never change.
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, PageUp, PageDown, Insert,
}
