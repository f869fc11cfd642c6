namespace Starwake.Engine.Input;

/// <summary>
/// What a key or pad button means to the game. Bindings map keys and pad buttons to these; steering, menus and the
/// bomb read actions, never raw keys. The numbers name preference keys: append, never reorder.
/// </summary>
public enum InputAction { Up, Down, Left, Right, Slow, Pause, Confirm, Back, Bomb }
