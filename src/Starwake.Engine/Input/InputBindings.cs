namespace Starwake.Engine.Input;

/// <summary>
/// Which keys and pad buttons mean which <see cref="InputAction"/>: <see cref="KeySlots"/> keys and
/// <see cref="PadSlots"/> pad buttons per action. A key or button means at most one action; binding one already
/// taken by another action is refused. Esc (back in menus, pause in play) and the window's own keys are fixed and
/// cannot be bound. The left stick always steers and moves the menu focus besides the bound buttons.
/// </summary>
public sealed class InputBindings
{
    public const int KeySlots = 2;
    public const int PadSlots = 1;

    /// <summary>Every action, in the order the controls screen lists them.</summary>
    public static IReadOnlyList<InputAction> Actions { get; } = Enum.GetValues<InputAction>();

    /// <summary>Keys that always keep their own meaning: Esc is back and pause, F11 fullscreen, F12 reserved by the host.</summary>
    public static IReadOnlyList<Key> ReservedKeys { get; } = [Key.Escape, Key.F11, Key.F12];

    private static readonly int ActionCount = Actions.Count;
    private readonly Key[] _keys = new Key[ActionCount * KeySlots];
    private readonly PadButton[] _pads = new PadButton[ActionCount * PadSlots];

    public InputBindings() => ResetToDefaults();

    /// <summary>Counts every change, so screens that list the bindings can tell when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after any change (a bind, a clear, a reset or a load).</summary>
    public event Action? Changed;

    /// <summary>The key a slot holds out of the box (<see cref="Key.None"/> for an empty slot).</summary>
    public static Key DefaultKey(InputAction action, int slot) => (action, slot) switch
    {
        (InputAction.Up, 0) => Key.Up,
        (InputAction.Up, 1) => Key.W,
        (InputAction.Down, 0) => Key.Down,
        (InputAction.Down, 1) => Key.S,
        (InputAction.Left, 0) => Key.Left,
        (InputAction.Left, 1) => Key.A,
        (InputAction.Right, 0) => Key.Right,
        (InputAction.Right, 1) => Key.D,
        (InputAction.Slow, 0) => Key.LeftShift,
        (InputAction.Slow, 1) => Key.RightShift,
        (InputAction.Pause, 0) => Key.P,
        (InputAction.Confirm, 0) => Key.Enter,
        (InputAction.Confirm, 1) => Key.Space,
        (InputAction.Back, 0) => Key.Backspace,
        (InputAction.Bomb, 0) => Key.B,
        _ => Key.None,
    };

    /// <summary>The pad button a slot holds out of the box.</summary>
    public static PadButton DefaultPadButton(InputAction action, int slot = 0) => slot != 0 ? PadButton.None : action switch
    {
        InputAction.Up => PadButton.DpadUp,
        InputAction.Down => PadButton.DpadDown,
        InputAction.Left => PadButton.DpadLeft,
        InputAction.Right => PadButton.DpadRight,
        InputAction.Slow => PadButton.LeftTrigger,
        InputAction.Pause => PadButton.Start,
        InputAction.Confirm => PadButton.A,
        InputAction.Back => PadButton.B,
        InputAction.Bomb => PadButton.RightShoulder,
        _ => PadButton.None,
    };

    /// <summary>The key in one of the action's key slots (<see cref="Key.None"/> when empty).</summary>
    public Key GetKey(InputAction action, int slot) => _keys[KeyIndex(action, slot)];

    /// <summary>The button in one of the action's pad slots (<see cref="PadButton.None"/> when empty).</summary>
    public PadButton GetPadButton(InputAction action, int slot = 0) => _pads[PadIndex(action, slot)];

    /// <summary>The keys bound to <paramref name="action"/>, empty slots left out.</summary>
    public IEnumerable<Key> KeysOf(InputAction action)
    {
        for (int s = 0; s < KeySlots; s++)
            if (GetKey(action, s) is var k and not Key.None) yield return k;
    }

    /// <summary>The pad buttons bound to <paramref name="action"/>, empty slots left out.</summary>
    public IEnumerable<PadButton> PadButtonsOf(InputAction action)
    {
        for (int s = 0; s < PadSlots; s++)
            if (GetPadButton(action, s) is var b and not PadButton.None) yield return b;
    }

    /// <summary>The action a key is bound to, or null.</summary>
    public InputAction? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i] == key) return (InputAction)(i / KeySlots);
        return null;
    }

    /// <summary>The action a pad button is bound to, or null.</summary>
    public InputAction? ActionOf(PadButton button)
    {
        if (button == PadButton.None) return null;
        for (int i = 0; i < _pads.Length; i++)
            if (_pads[i] == button) return (InputAction)(i / PadSlots);
        return null;
    }

    /// <summary>True when <paramref name="key"/> is in one of the action's slots.</summary>
    public bool IsBound(InputAction action, Key key)
    {
        for (int s = 0; s < KeySlots; s++) if (GetKey(action, s) == key && key != Key.None) return true;
        return false;
    }

    /// <summary>True when <paramref name="button"/> is in one of the action's pad slots.</summary>
    public bool IsBound(InputAction action, PadButton button)
    {
        for (int s = 0; s < PadSlots; s++) if (GetPadButton(action, s) == button && button != PadButton.None) return true;
        return false;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a key slot of <paramref name="action"/>. Refused (nothing changes) when the key
    /// is reserved or bound to another action. Binding a key the action already has in its other slot moves it here.
    /// </summary>
    public BindResult TryBindKey(InputAction action, int slot, Key key)
    {
        int index = KeyIndex(action, slot);
        if (key == Key.None) return BindResult.Refused(BindRefusal.Empty, null);
        if (ReservedKeys.Contains(key)) return BindResult.Refused(BindRefusal.Reserved, null);
        var owner = ActionOf(key);
        if (owner is { } other && other != action) return BindResult.Refused(BindRefusal.Conflict, other);
        for (int s = 0; s < KeySlots; s++)
            if (s != slot && GetKey(action, s) == key) _keys[KeyIndex(action, s)] = Key.None;
        _keys[index] = key;
        Touch();
        return BindResult.Bound;
    }

    /// <summary>Puts <paramref name="button"/> in a pad slot of <paramref name="action"/>; refused when another action has it.</summary>
    public BindResult TryBindPadButton(InputAction action, int slot, PadButton button)
    {
        int index = PadIndex(action, slot);
        if (button == PadButton.None) return BindResult.Refused(BindRefusal.Empty, null);
        var owner = ActionOf(button);
        if (owner is { } other && other != action) return BindResult.Refused(BindRefusal.Conflict, other);
        for (int s = 0; s < PadSlots; s++)
            if (s != slot && GetPadButton(action, s) == button) _pads[PadIndex(action, s)] = PadButton.None;
        _pads[index] = button;
        Touch();
        return BindResult.Bound;
    }

    /// <summary>Empties a key slot.</summary>
    public void ClearKey(InputAction action, int slot)
    {
        _keys[KeyIndex(action, slot)] = Key.None;
        Touch();
    }

    /// <summary>Empties a pad slot.</summary>
    public void ClearPadButton(InputAction action, int slot = 0)
    {
        _pads[PadIndex(action, slot)] = PadButton.None;
        Touch();
    }

    /// <summary>Puts every slot back to its default.</summary>
    public void ResetToDefaults()
    {
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++) _keys[KeyIndex(a, s)] = DefaultKey(a, s);
            for (int s = 0; s < PadSlots; s++) _pads[PadIndex(a, s)] = DefaultPadButton(a, s);
        }
        Touch();
    }

    /// <summary>True when every slot holds its default.</summary>
    public bool IsDefault
    {
        get
        {
            foreach (var a in Actions)
            {
                for (int s = 0; s < KeySlots; s++) if (GetKey(a, s) != DefaultKey(a, s)) return false;
                for (int s = 0; s < PadSlots; s++) if (GetPadButton(a, s) != DefaultPadButton(a, s)) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Replaces every slot at once (a stored set). Unknown, reserved or duplicate entries are dropped (the later
    /// duplicate loses), so a hand-edited file can never bind one key to two actions.
    /// </summary>
    public void Load(Func<InputAction, int, Key> key, Func<InputAction, int, PadButton> pad)
    {
        Array.Clear(_keys);
        Array.Clear(_pads);
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++)
            {
                var k = key(a, s);
                if (!Enum.IsDefined(k) || ReservedKeys.Contains(k) || ActionOf(k) != null) k = Key.None;
                _keys[KeyIndex(a, s)] = k;
            }
            for (int s = 0; s < PadSlots; s++)
            {
                var b = pad(a, s);
                if (!Enum.IsDefined(b) || ActionOf(b) != null) b = PadButton.None;
                _pads[PadIndex(a, s)] = b;
            }
        }
        Touch();
    }

    private void Touch()
    {
        Version++;
        Changed?.Invoke();
    }

    private static int KeyIndex(InputAction action, int slot)
    {
        if ((uint)action >= (uint)ActionCount) throw new ArgumentOutOfRangeException(nameof(action));
        if ((uint)slot >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot));
        return (int)action * KeySlots + slot;
    }

    private static int PadIndex(InputAction action, int slot)
    {
        if ((uint)action >= (uint)ActionCount) throw new ArgumentOutOfRangeException(nameof(action));
        if ((uint)slot >= PadSlots) throw new ArgumentOutOfRangeException(nameof(slot));
        return (int)action * PadSlots + slot;
    }
}
