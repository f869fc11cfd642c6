using Raylib_cs;
using Starwake.Desktop.Automation;
using Starwake.Engine;
using Starwake.Engine.Input;

namespace Starwake.Desktop.Window;

/// <summary>
/// Feeds the world's input state from the window once per frame: the mouse as the pointer (or the script's
/// pointer), the keyboard (press edges from Raylib's key queue, so a tap shorter than a frame is kept), the first
/// gamepad that is plugged in (pads may come and go at any time) and the script's keys and pad.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private const int MaxPads = 4;
    private readonly X11ClickEdges? _clicks = X11ClickEdges.TryOpen();

    public void Dispose() => _clicks?.Dispose();

    public void Feed(InputState input, IDesktopScreen screen, float dt, Letterbox box, ScriptRunner? script)
    {
        bool held, lostClick = false;
        Vec2 pos;
        var (presses, releases) = _clicks?.Drain() ?? (0, 0);
        if (script is { OwnsPointer: true }) { held = script.PointerHeld; pos = script.PointerPosition; }
        else
        {
            var m = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
            pos = box.ToVirtual(m.X, m.Y);
            // The server saw a press and a release since the last frame while Raylib saw neither: a click quicker
            // than a frame. Only over our focused window (raw events come from every window).
            lostClick = presses > 0 && releases > 0 && !held && !Raylib.IsMouseButtonReleased(MouseButton.Left)
                && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        }
        // An ad card reads the button's state once a frame: a vanished click is held for this frame, released the next.
        if (screen.InterceptPointer(dt, held || lostClick, pos))
        {
            // An ad card owns the pointer, the keys and the pad this frame.
            input.FeedPointer(false, pos);
            foreach (var (ek, _) in InputMapper.ByEngineKey) input.FeedKey(ek, false);
            input.FeedPadConnected(false);
            while (Raylib.GetKeyPressed() != 0) { }
            while (Raylib.GetCharPressed() > 0) { }
            return;
        }
        if (lostClick) input.FeedPointer(true, pos); // the input state keeps both edges of this frame
        input.FeedPointer(held, pos);
        FeedKeys(input, script);
        FeedPad(input, script);
        if (script?.TextThisFrame is { } typed) input.FeedText(typed);
        int ch;
        while ((ch = Raylib.GetCharPressed()) > 0) input.FeedText(char.ConvertFromUtf32(ch));
    }

    private static void FeedKeys(InputState input, ScriptRunner? script)
    {
        // One held state per engine key, from all the Raylib keys that share it (both Enter keys are Enter).
        foreach (var (ek, raylibKeys) in InputMapper.ByEngineKey)
        {
            bool down = false;
            foreach (var rk in raylibKeys)
            {
                if (Raylib.IsKeyDown(rk)) down = true;
                if (Raylib.IsKeyPressedRepeat(rk)) input.FeedKeyPress(ek);
            }
            if (script != null && script.HeldKeys.Contains(ek)) down = true;
            input.FeedKey(ek, down);
        }
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
            if (InputMapper.ByCode.TryGetValue(code, out var k)) input.FeedKeyPress(k);
        if (script?.KeyThisFrame is { } sk) input.FeedKeyPress(sk);
    }

    private static void FeedPad(InputState input, ScriptRunner? script)
    {
        int pad = -1;
        for (int i = 0; i < MaxPads && pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        bool scripted = script is { UsesPad: true };
        input.FeedPadConnected(pad >= 0 || scripted);
        if (pad < 0 && !scripted) return;

        float lt = 0f, rt = 0f;
        Vec2 stick = Vec2.Zero;
        if (pad >= 0)
        {
            // Raylib's triggers rest at −1 and its sticks point y down.
            if (Raylib.GetGamepadAxisCount(pad) > (int)GamepadAxis.RightTrigger)
            {
                lt = (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) / 2f;
                rt = (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) / 2f;
            }
            stick = new Vec2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            input.FeedPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
            input.FeedPadAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        }
        if (scripted && script!.PadStick != Vec2.Zero) stick = script.PadStick;
        input.FeedPadAxis(PadAxis.LeftX, stick.X);
        input.FeedPadAxis(PadAxis.LeftY, stick.Y);
        input.FeedPadAxis(PadAxis.LeftTrigger, lt);
        input.FeedPadAxis(PadAxis.RightTrigger, rt);

        foreach (var (rb, eb) in InputMapper.PadButtons)
        {
            bool down = pad >= 0 && Raylib.IsGamepadButtonDown(pad, rb);
            if (eb == PadButton.LeftTrigger && lt > 0.5f) down = true;
            if (eb == PadButton.RightTrigger && rt > 0.5f) down = true;
            if (scripted && script!.PadButtonsHeld.Contains(eb)) down = true;
            input.FeedPadButton(eb, down);
        }
    }
}
