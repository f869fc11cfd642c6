namespace Starwake.Desktop.Window;

/// <summary>
/// When the mouse cursor shows. Off the field (menus, pause, dialogs) it always shows. During play it hides unless
/// the pointer is steering (the button held) or the mouse moved in the last <see cref="ShowAfterMoveSeconds"/>, so
/// it never sits over the ship while the player flies with the keys, a pad, or simply lets go.
/// </summary>
public sealed class CursorRule
{
    public const float ShowAfterMoveSeconds = 1.5f;

    private float _sinceMove = float.PositiveInfinity;
    private float _lastX, _lastY;
    private bool _seen;

    /// <summary>Feeds one frame; returns whether the cursor is to be visible.</summary>
    public bool Update(bool inPlay, bool pointerHeld, float mouseX, float mouseY, float frameSeconds)
    {
        bool moved = _seen && (mouseX != _lastX || mouseY != _lastY);
        _seen = true;
        _lastX = mouseX;
        _lastY = mouseY;
        _sinceMove = moved ? 0f : _sinceMove + MathF.Max(0f, frameSeconds);
        if (!inPlay) return true;
        return pointerHeld || _sinceMove < ShowAfterMoveSeconds;
    }
}
