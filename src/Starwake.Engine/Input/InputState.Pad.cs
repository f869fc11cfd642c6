namespace Starwake.Engine.Input;

// The gamepad part of the snapshot: one pad (the first one plugged in), its buttons and axes.
public sealed partial class InputState
{
    private const int PadButtonCount = (int)PadButton.RightStick + 1;
    private const int PadAxisCount = (int)PadAxis.RightTrigger + 1;

    private readonly bool[] _feedPadHeld = new bool[PadButtonCount];
    private readonly bool[] _feedPadPressed = new bool[PadButtonCount];
    private readonly float[] _feedPadAxes = new float[PadAxisCount];
    private bool _feedPadConnected;
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly float[] _padAxes = new float[PadAxisCount];

    /// <summary>True while a pad is plugged in (pads come and go while the game runs).</summary>
    public bool PadConnected { get; private set; }

    /// <summary>True while the button is held this frame.</summary>
    public bool IsPadButtonHeld(PadButton b) => b != PadButton.None && _padHeld[(int)b];

    /// <summary>True on the frame the button went down (a press and release between two frames counts).</summary>
    public bool IsPadButtonDown(PadButton b) => b != PadButton.None && _padDown[(int)b];

    /// <summary>The axis this frame: sticks −1…1 with y up, triggers 0…1; 0 without a pad.</summary>
    public float GetPadAxis(PadAxis a) => _padAxes[(int)a];

    /// <summary>The left stick this frame (x right, y up), raw, before any dead zone.</summary>
    public Vec2 LeftStick => new(_padAxes[(int)PadAxis.LeftX], _padAxes[(int)PadAxis.LeftY]);

    // --- host side ----------------------------------------------------------------------

    /// <summary>Plugs the pad in or out. Unplugging releases every button and centres every axis.</summary>
    public void FeedPadConnected(bool connected)
    {
        _feedPadConnected = connected;
        if (connected) return;
        Array.Clear(_feedPadHeld);
        Array.Clear(_feedPadAxes);
    }

    /// <summary>Sets a button for the coming frame; a press and release between two frames is kept as a press.</summary>
    public void FeedPadButton(PadButton button, bool held)
    {
        if (button == PadButton.None) return;
        int i = (int)button;
        if (held && !_feedPadHeld[i]) _feedPadPressed[i] = true;
        _feedPadHeld[i] = held;
    }

    /// <summary>Sets an axis for the coming frame; values are clamped (sticks −1…1, triggers 0…1), NaN counts as 0.</summary>
    public void FeedPadAxis(PadAxis axis, float value)
    {
        if (float.IsNaN(value)) value = 0f;
        bool trigger = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger;
        _feedPadAxes[(int)axis] = Math.Clamp(value, trigger ? 0f : -1f, 1f);
    }

    private void BeginPadFrame()
    {
        PadConnected = _feedPadConnected;
        for (int i = 0; i < PadButtonCount; i++)
        {
            _padDown[i] = _feedPadPressed[i];
            _padHeld[i] = _feedPadHeld[i];
            _feedPadPressed[i] = false;
        }
        Array.Copy(_feedPadAxes, _padAxes, PadAxisCount);
    }
}
