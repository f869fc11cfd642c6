using Starwake.Engine;

namespace Starwake.Desktop.Automation;

/// <summary>What the script needs from the running game.</summary>
public interface IScriptHost
{
    /// <summary>Centre of the clickable widget named <paramref name="name"/> (entity or bound handler), in virtual pixels; null if none is active.</summary>
    Vec2? FindClickPoint(string name);

    /// <summary>Saves a screenshot of the window after this frame is drawn.</summary>
    void RequestScreenshot(string path);

    /// <summary>Every log line so far, in order.</summary>
    IReadOnlyList<string> LogLines { get; }
}

/// <summary>
/// Plays a script against the real game, one frame at a time, through the same input path as the mouse.
/// Call <see cref="Tick"/> once per frame before the world steps.
/// </summary>
public sealed class ScriptRunner
{
    private const float ClickSearchTimeout = 10f;
    private readonly List<ScriptCommand> _commands;
    private readonly IScriptHost _host;
    private int _pc;
    private float _t;
    private int _phaseFrames;
    private int _logCursor;
    private Vec2 _clickAt;
    private bool _clickFound;
    private bool _returnPointer;
    private readonly HashSet<Engine.Input.Key> _heldKeys = new();
    private readonly HashSet<Engine.Input.PadButton> _padHeld = new();

    public ScriptRunner(List<ScriptCommand> commands, IScriptHost host)
    {
        _commands = commands;
        _host = host;
    }

    public bool Finished => _pc >= _commands.Count || Failed;
    public bool Failed => Error != null;
    public string? Error { get; private set; }

    /// <summary>True while the script holds the pointer (the mouse is ignored then).</summary>
    public bool PointerHeld { get; private set; }
    public Vec2 PointerPosition { get; private set; }
    public bool OwnsPointer { get; private set; }
    public Engine.Input.Key? KeyThisFrame { get; private set; }

    /// <summary>Text typed this frame (into the focused input field).</summary>
    public string? TextThisFrame { get; private set; }

    /// <summary>Keys the script holds down this frame (<c>hold</c>).</summary>
    public IReadOnlyCollection<Engine.Input.Key> HeldKeys => _heldKeys;

    /// <summary>True once the script used the pad: from then on a scripted pad is plugged in.</summary>
    public bool UsesPad { get; private set; }

    /// <summary>Pad buttons the script holds down this frame.</summary>
    public IReadOnlyCollection<Engine.Input.PadButton> PadButtonsHeld => _padHeld;

    /// <summary>The scripted left stick this frame (x right, y up).</summary>
    public Vec2 PadStick { get; private set; }

    public void Tick(float dt)
    {
        KeyThisFrame = null;
        TextThisFrame = null;
        _heldKeys.Clear();
        _padHeld.Clear();
        PadStick = Vec2.Zero;
        // The frame after a scripted release still shows the script's released pointer; then the mouse is back.
        if (_returnPointer) { _returnPointer = false; OwnsPointer = false; }
        if (Finished) { OwnsPointer = PointerHeld; return; }
        var c = _commands[_pc];
        _t += dt;
        switch (c.Verb)
        {
            case ScriptVerb.Wait:
                if (_t >= c.Seconds) Next();
                break;
            case ScriptVerb.Click:
                if (!_clickFound)
                {
                    var p = _host.FindClickPoint(c.Text);
                    if (p == null)
                    {
                        if (_t > ClickSearchTimeout) Fail(c, $"no active button named '{c.Text}'");
                        break;
                    }
                    _clickAt = p.Value;
                    _clickFound = true;
                    _phaseFrames = 0;
                }
                OwnsPointer = true;
                PointerPosition = _clickAt;
                _phaseFrames++;
                PointerHeld = _phaseFrames <= 3; // held for three frames, released on the fourth
                if (_phaseFrames >= 5) { _returnPointer = true; Next(); }
                break;
            case ScriptVerb.Drag:
            {
                OwnsPointer = true;
                _phaseFrames++;
                float f = c.Seconds <= 0f ? 1f : Math.Clamp((_t - dt) / c.Seconds, 0f, 1f);
                if (_phaseFrames == 1) f = 0f;
                PointerPosition = Vec2.Lerp(c.From, c.To, f);
                PointerHeld = f < 1f || _phaseFrames < 3;
                // The release happens at the script's end point, not wherever the real mouse is.
                if (!PointerHeld) { _returnPointer = true; Next(); }
                break;
            }
            case ScriptVerb.WaitFor:
                if (_host.FindClickPoint(c.Text) != null) Next();
                else if (_t > c.Seconds) Fail(c, $"no active button named '{c.Text}' within {c.Seconds:0.##} s");
                break;
            case ScriptVerb.Key:
                KeyThisFrame = c.Key;
                Next();
                break;
            case ScriptVerb.Hold:
                // Held from this frame for the given seconds (at least one frame); released on the frame after.
                if (_t - dt >= c.Seconds && _phaseFrames > 0) { Next(); break; }
                _phaseFrames++;
                foreach (var k in c.Keys!) _heldKeys.Add(k);
                break;
            case ScriptVerb.Pad:
                UsesPad = true;
                _phaseFrames++;
                // A press without a time is held for three frames, like a click.
                if (c.Seconds <= 0f ? _phaseFrames > 3 : _t - dt >= c.Seconds && _phaseFrames > 1) { Next(); break; }
                _padHeld.Add(c.Pad);
                break;
            case ScriptVerb.PadStick:
                UsesPad = true;
                if (_t - dt >= c.Seconds && _phaseFrames > 0) { Next(); break; }
                _phaseFrames++;
                PadStick = c.To;
                break;
            case ScriptVerb.Type:
                TextThisFrame = c.Text;
                Next();
                break;
            case ScriptVerb.Screenshot:
                _host.RequestScreenshot(c.Text);
                Next();
                break;
            case ScriptVerb.ExpectLog:
            {
                var lines = _host.LogLines;
                for (int i = _logCursor; i < lines.Count; i++)
                {
                    if (lines[i].Contains(c.Text, StringComparison.Ordinal))
                    {
                        _logCursor = i + 1;
                        Next();
                        return;
                    }
                }
                if (_t > c.Seconds) Fail(c, $"expected a log line containing \"{c.Text}\" within {c.Seconds:0.##} s");
                break;
            }
        }
    }

    private void Next()
    {
        _pc++;
        _t = 0f;
        _phaseFrames = 0;
        _clickFound = false;
    }

    private void Fail(ScriptCommand c, string message) => Error = $"script line {c.Line}: {message}";
}
