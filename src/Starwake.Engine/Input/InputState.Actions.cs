namespace Starwake.Engine.Input;

// Actions: the bindings read against this frame's keys and pad, the steering vector, and per-frame consumption
// (a widget that answers a press takes it, so nothing later in the frame answers it again).
public sealed partial class InputState
{
    /// <summary>Stick deflection below which the stick counts as centred (steering and menus).</summary>
    public const float StickDeadZone = 0.22f;

    /// <summary>Stick deflection at which the stick counts as a direction press in menus.</summary>
    public const float StickPressThreshold = 0.6f;

    private const int ActionCount = (int)InputAction.Bomb + 1;
    private readonly bool[] _consumed = new bool[ActionCount];
    private readonly bool[] _stickHeld = new bool[4];
    private readonly bool[] _stickDown = new bool[4];

    /// <summary>The keys and pad buttons of each action.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>
    /// Set while an input field has the keyboard: key bindings are ignored then (letters are text, Backspace
    /// deletes); Esc and the pad still work.
    /// </summary>
    public bool KeyboardCapturedByText { get; set; }

    /// <summary>Every key that went down this frame (rebinding listens to these).</summary>
    public IReadOnlyCollection<Key> KeysDown => _keysDown;

    /// <summary>The first pad button that went down this frame, or None.</summary>
    public PadButton FirstPadButtonDown
    {
        get
        {
            for (int i = 1; i < _padDown.Length; i++) if (_padDown[i]) return (PadButton)i;
            return PadButton.None;
        }
    }

    /// <summary>True while any key or pad button of the action is held (for a direction, the stick as well).</summary>
    public bool IsActionHeld(InputAction action)
    {
        if (AnyBoundHeld(action)) return true;
        if (StickIndex(action) is int s && _stickHeld[s]) return true;
        if (action is InputAction.Back or InputAction.Pause && IsKeyHeld(Key.Escape)) return true;
        return false;
    }

    /// <summary>
    /// True on the frame a key or pad button of the action went down, unless something took the press already
    /// (<see cref="ConsumeAction"/>). Esc counts as both back and pause; a stick pushed past
    /// <see cref="StickPressThreshold"/> presses its direction.
    /// </summary>
    public bool IsActionDown(InputAction action)
    {
        if (_consumed[(int)action]) return false;
        if (!KeyboardCapturedByText)
            for (int i = 0; i < InputBindings.KeySlots; i++)
                if (Bindings.GetKey(action, i) is var k and not Key.None && IsKeyDown(k)) return true;
        for (int i = 0; i < InputBindings.PadSlots; i++)
            if (IsPadButtonDown(Bindings.GetPadButton(action, i))) return true;
        if (StickIndex(action) is int s && _stickDown[s]) return true;
        if (action is InputAction.Back or InputAction.Pause && IsKeyDown(Key.Escape)) return true;
        return false;
    }

    /// <summary>Takes this frame's press of the action: <see cref="IsActionDown"/> answers false until the next frame.</summary>
    public void ConsumeAction(InputAction action) => _consumed[(int)action] = true;

    /// <summary>
    /// The steering vector from the direction actions and the left stick: keys and d-pad give full deflection with
    /// diagonals normalised; the stick gives its own deflection past the dead zone (rescaled so it starts at 0).
    /// Its length is at most 1.
    /// </summary>
    public Vec2 MoveVector
    {
        get
        {
            Vec2 digital = new(Held(InputAction.Right) - Held(InputAction.Left), Held(InputAction.Up) - Held(InputAction.Down));
            Vec2 v = digital.LengthSquared > 0f ? digital.Normalized : Vec2.Zero;
            var stick = LeftStick;
            float len = stick.Length;
            if (len > StickDeadZone)
            {
                float k = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone)) / len;
                v += stick * k;
            }
            float l = v.Length;
            return l > 1f ? v / l : v;
        }
    }

    private float Held(InputAction a) => AnyBoundHeld(a) ? 1f : 0f;

    // Index loops, not the bindings' enumerators: read every frame, so nothing may allocate.
    private bool AnyBoundHeld(InputAction action)
    {
        if (!KeyboardCapturedByText)
            for (int i = 0; i < InputBindings.KeySlots; i++)
                if (Bindings.GetKey(action, i) is var k and not Key.None && IsKeyHeld(k)) return true;
        for (int i = 0; i < InputBindings.PadSlots; i++)
            if (IsPadButtonHeld(Bindings.GetPadButton(action, i))) return true;
        return false;
    }

    private static int? StickIndex(InputAction a) => a switch
    {
        InputAction.Up => 0,
        InputAction.Down => 1,
        InputAction.Left => 2,
        InputAction.Right => 3,
        _ => null,
    };

    private void BeginActionFrame()
    {
        Array.Clear(_consumed);
        var s = LeftStick;
        Span<bool> now = [s.Y > StickPressThreshold, s.Y < -StickPressThreshold, s.X < -StickPressThreshold, s.X > StickPressThreshold];
        // A stick that drifts back towards the centre keeps its direction until it falls under the dead zone.
        for (int i = 0; i < 4; i++)
        {
            float along = i switch { 0 => s.Y, 1 => -s.Y, 2 => -s.X, _ => s.X };
            bool held = now[i] || (_stickHeld[i] && along > StickDeadZone);
            _stickDown[i] = held && !_stickHeld[i];
            _stickHeld[i] = held;
        }
    }
}
