namespace Starwake.Engine.Input;

/// <summary>
/// What a host fed to an <see cref="InputState"/> before one frame's snapshot: the pointer (held, the edges that came
/// between two frames, position in virtual pixels), the keys held and pressed (bit <c>1 &lt;&lt; (int)key</c>) and the
/// text typed. Replaying the same feeds before the same frames gives the same snapshots, edges and all.
/// </summary>
public readonly record struct InputFeed(bool Held, bool Pressed, bool Released, Vec2 Position, ulong KeysHeld, ulong KeysPressed, string Text)
{
    /// <summary>Nothing held, nothing pressed, the pointer at the origin, no pad.</summary>
    public static InputFeed Empty => new(false, false, false, Vec2.Zero, 0, 0, "");

    /// <summary>The gamepad's feed.</summary>
    public PadFeed Pad { get; init; }

    /// <summary>The bit of <paramref name="key"/> in <see cref="KeysHeld"/> and <see cref="KeysPressed"/>.</summary>
    public static ulong Bit(Key key) => 1UL << (int)key;
}

/// <summary>
/// What a host fed of the gamepad before one frame: plugged in, the buttons held and pressed (bit
/// <c>1 &lt;&lt; (int)button</c>) and the six axes.
/// </summary>
public readonly record struct PadFeed(bool Connected, uint Held, uint Pressed, float LeftX, float LeftY, float RightX, float RightY, float LeftTrigger, float RightTrigger);

/// <summary>Sees (and may replace) each frame's feed just before the snapshot is taken: recorders and players of runs.</summary>
public interface IInputFeedTap
{
    /// <summary>Called at the start of every frame's snapshot; read it with <see cref="InputState.CaptureFeed"/>, replace it with <see cref="InputState.ReplaceFeed"/>.</summary>
    void BeforeSnapshot(InputState input);
}

// Recording and replaying the host's feeds.
public sealed partial class InputState
{
    // Every key must fit the feed's 64-bit masks (a test holds the enum to it).
    internal const int KeyCount = (int)Key.Insert + 1;

    /// <summary>The tap that sees every feed before its snapshot, or null.</summary>
    public IInputFeedTap? FeedTap { get; set; }

    /// <summary>
    /// Whether the pointer was held at the last snapshot: the coming snapshot's press and release edges are measured
    /// against it. A recording keeps it at its first tick; a player sets it before that tick.
    /// </summary>
    public bool PointerHeldBefore
    {
        get => _prevHeld;
        set => _prevHeld = value;
    }

    /// <summary>The stick directions held at the last snapshot (bits 0–3), against which the coming one's stick presses are measured.</summary>
    public int StickHeldBefore
    {
        get
        {
            int bits = 0;
            for (int i = 0; i < _stickHeld.Length; i++) if (_stickHeld[i]) bits |= 1 << i;
            return bits;
        }
        set
        {
            for (int i = 0; i < _stickHeld.Length; i++) _stickHeld[i] = (value & (1 << i)) != 0;
        }
    }

    /// <summary>The feed gathered for the coming snapshot.</summary>
    public InputFeed CaptureFeed()
    {
        ulong held = 0, pressed = 0;
        foreach (var k in _feedKeysHeld) held |= InputFeed.Bit(k);
        foreach (var k in _feedKeysPressed) pressed |= InputFeed.Bit(k);
        uint padHeld = 0, padPressed = 0;
        for (int i = 0; i < PadButtonCount; i++)
        {
            if (_feedPadHeld[i]) padHeld |= 1u << i;
            if (_feedPadPressed[i]) padPressed |= 1u << i;
        }
        var a = _feedPadAxes;
        var pad = new PadFeed(_feedPadConnected, padHeld, padPressed, a[0], a[1], a[2], a[3], a[4], a[5]);
        return new InputFeed(_feedHeld, _feedPressed, _feedReleased, _feedPosition, held, pressed, _feedText.ToString()) { Pad = pad };
    }

    /// <summary>Replaces the feed gathered for the coming snapshot with <paramref name="feed"/> (what a recording says was fed).</summary>
    public void ReplaceFeed(in InputFeed feed)
    {
        _feedHeld = feed.Held;
        _feedPressed = feed.Pressed;
        _feedReleased = feed.Released;
        _feedPosition = feed.Position;
        _feedKeysHeld.Clear();
        _feedKeysPressed.Clear();
        for (int i = 0; i < KeyCount; i++)
        {
            var k = (Key)i;
            if ((feed.KeysHeld & InputFeed.Bit(k)) != 0) _feedKeysHeld.Add(k);
            if ((feed.KeysPressed & InputFeed.Bit(k)) != 0) _feedKeysPressed.Add(k);
        }
        _feedText.Clear();
        _feedText.Append(feed.Text);
        var p = feed.Pad;
        _feedPadConnected = p.Connected;
        for (int i = 0; i < PadButtonCount; i++)
        {
            _feedPadHeld[i] = (p.Held & (1u << i)) != 0;
            _feedPadPressed[i] = (p.Pressed & (1u << i)) != 0;
        }
        _feedPadAxes[0] = p.LeftX; _feedPadAxes[1] = p.LeftY; _feedPadAxes[2] = p.RightX;
        _feedPadAxes[3] = p.RightY; _feedPadAxes[4] = p.LeftTrigger; _feedPadAxes[5] = p.RightTrigger;
    }
}
