namespace Starwake.Engine.Input;

/// <summary>
/// What a host fed to an <see cref="InputState"/> before one frame's snapshot: the pointer (held, the edges that came
/// between two frames, position in virtual pixels), the keys held and pressed (bit <c>1 &lt;&lt; (int)key</c>) and the
/// text typed. Replaying the same feeds before the same frames gives the same snapshots, edges and all.
/// </summary>
public readonly record struct InputFeed(bool Held, bool Pressed, bool Released, Vec2 Position, ulong KeysHeld, ulong KeysPressed, string Text)
{
    /// <summary>Nothing held, nothing pressed, the pointer at the origin.</summary>
    public static InputFeed Empty => new(false, false, false, Vec2.Zero, 0, 0, "");

    /// <summary>The bit of <paramref name="key"/> in <see cref="KeysHeld"/> and <see cref="KeysPressed"/>.</summary>
    public static ulong Bit(Key key) => 1UL << (int)key;
}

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
    internal const int KeyCount = (int)Key.D9 + 1;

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

    /// <summary>The feed gathered for the coming snapshot.</summary>
    public InputFeed CaptureFeed()
    {
        ulong held = 0, pressed = 0;
        foreach (var k in _feedKeysHeld) held |= InputFeed.Bit(k);
        foreach (var k in _feedKeysPressed) pressed |= InputFeed.Bit(k);
        return new InputFeed(_feedHeld, _feedPressed, _feedReleased, _feedPosition, held, pressed, _feedText.ToString());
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
    }
}
