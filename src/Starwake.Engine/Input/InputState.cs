namespace Starwake.Engine.Input;

/// <summary>
/// The frame's input snapshot: one pointer (held, went down, went up, position in virtual pixels with the
/// origin at the bottom-left and y up) and the keyboard. Hosts feed samples between frames; the snapshot is
/// taken at the start of each frame.
/// </summary>
public sealed partial class InputState
{
    private bool _feedHeld, _feedPressed, _feedReleased;
    private Vec2 _feedPosition;
    private readonly HashSet<Key> _feedKeysHeld = new();
    private readonly HashSet<Key> _feedKeysPressed = new();
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysDown = new();
    private readonly System.Text.StringBuilder _feedText = new();
    private bool _prevHeld;

    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>Pointer position in virtual pixels (1080 × 1920 screen, origin bottom-left, y up).</summary>
    public Vec2 PointerPosition { get; private set; }

    /// <summary>Text typed during the last frame, for input fields.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Only the primary pointer is read when false (the game switches multi-touch off).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public bool IsKeyHeld(Key k) => _keysHeld.Contains(k);
    public bool IsKeyDown(Key k) => _keysDown.Contains(k);

    // --- host side ----------------------------------------------------------------------

    /// <summary>Sets the pointer for the coming frame. A press and release between two frames is kept as both edges.</summary>
    public void FeedPointer(bool held, Vec2 position)
    {
        if (held && !_feedHeld) _feedPressed = true;
        if (!held && _feedHeld) _feedReleased = true;
        _feedHeld = held;
        _feedPosition = position;
    }

    public void FeedKey(Key key, bool held)
    {
        if (held && _feedKeysHeld.Add(key)) _feedKeysPressed.Add(key);
        else if (!held) _feedKeysHeld.Remove(key);
    }

    /// <summary>A key that went down and up between two frames.</summary>
    public void FeedKeyPress(Key key) => _feedKeysPressed.Add(key);

    public void FeedText(string text) => _feedText.Append(text);

    internal void BeginFrame()
    {
        FeedTap?.BeforeSnapshot(this);
        PointerPosition = _feedPosition;
        PointerHeld = _feedHeld;
        PointerDown = (_feedHeld && !_prevHeld) || (_feedPressed && !_prevHeld) || (_feedPressed && _feedReleased);
        PointerUp = (!_feedHeld && _prevHeld) || _feedReleased && (_prevHeld || _feedPressed);
        _prevHeld = _feedHeld;
        _feedPressed = _feedReleased = false;

        _keysDown.Clear();
        foreach (var k in _feedKeysPressed) _keysDown.Add(k);
        _feedKeysPressed.Clear();
        _keysHeld.Clear();
        foreach (var k in _feedKeysHeld) _keysHeld.Add(k);
        TypedText = _feedText.Length == 0 ? "" : _feedText.ToString();
        _feedText.Clear();
        BeginPadFrame();
        BeginActionFrame();
    }
}
