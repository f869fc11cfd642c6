/*
 * Turns the text of an automation script into a list of commands that ScriptRunner later plays in
 * order. ParseScript walks the lines and hands each meaningful one to ParseLine, which splits it
 * with Tokenize, picks a case by the first word and checks the argument count before reading any
 * argument. Key and pad names are resolved here as well, so a misspelled one stops the whole
 * script at load time instead of halfway through a run. Errors are FormatExceptions that start
 * with the line number. The parser keeps no state between lines.
 */
using System.Globalization;
using Starwake.Engine;
using Starwake.Engine.Input;

namespace Starwake.Desktop.Automation;

/// <summary>
/// A new value needs a case in ParseLine and one in ScriptRunner.Tick. Tick's switch has no
/// default, so a verb it doesn't handle would never advance and the script would stall there.
/// </summary>
public enum ScriptVerb { Wait, Click, Drag, Key, Screenshot, ExpectLog, WaitFor, Type, Hold, Pad, PadStick }

/// <summary>One parsed line of an automation script.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, string Text = "", float Seconds = 0f, Vec2 From = default, Vec2 To = default, Key Key = Key.None,
    Key[]? Keys = null, PadButton Pad = PadButton.None)
{
    /// <summary>
    /// Seconds that wait-for and expect-log keep trying when the script gives no TIMEOUT.
    /// </summary>
    public const float DefaultExpectTimeout = 10f;

    /// <summary>Parses a whole script; throws <see cref="FormatException"/> naming the line on any error.</summary>
    public static List<ScriptCommand> ParseScript(string text)
    {
        var list = new List<ScriptCommand>();
        // Empty entries are kept on purpose: blank lines still count, so i + 1 matches the line
        // number an editor shows.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i].Trim();
            // ParseLine relies on this skip, because a blank line yields no words and words[0]
            // would throw. A # starts a comment only at the beginning of a line; after a command
            // it is read as another argument.
            if (raw.Length == 0 || raw.StartsWith('#')) continue;
            list.Add(ParseLine(i + 1, raw));
        }
        return list;
    }

    /// <summary>
    /// Expects raw to be trimmed and not empty; line is only used for messages and for the
    /// command's Line.
    /// </summary>
    internal static ScriptCommand ParseLine(int line, string raw)
    {
        var words = Tokenize(line, raw);
        // Only the verb ignores case; arguments keep theirs, since expect-log compares text
        // exactly. The invariant culture keeps CLICK from lowering to a dotless i under a Turkish
        // locale.
        string verb = words[0].ToLowerInvariant();
        var args = words.Skip(1).ToList();
        // Must run before a case indexes args, as it is what guarantees those elements exist. The
        // counts leave out the verb itself.
        void Need(int min, int max, string usage)
        {
            if (args.Count < min || args.Count > max) throw new FormatException($"script line {line}: usage: {usage}");
        }
        // The invariant culture makes 0.5 mean the same on every machine, and 1,5 is refused.
        // IsFinite matters because TryParse accepts NaN, which would pass the "< 0" checks and
        // then make the runner's elapsed-time comparison false forever.
        float Num(string s, string what)
            => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
                ? f : throw new FormatException($"script line {line}: {what} must be a number, got '{s}'");

        switch (verb)
        {
            case "wait":
                Need(1, 1, "wait SECONDS");
                float w = Num(args[0], "SECONDS");
                if (w < 0) throw new FormatException($"script line {line}: SECONDS must not be negative");
                return new ScriptCommand(line, ScriptVerb.Wait, Seconds: w);
            case "wait-for":
                Need(1, 2, "wait-for NAME [TIMEOUT]");
                return new ScriptCommand(line, ScriptVerb.WaitFor, Text: args[0], Seconds: args.Count == 2 ? Num(args[1], "TIMEOUT") : DefaultExpectTimeout);
            case "click":
                Need(1, 1, "click NAME");
                return new ScriptCommand(line, ScriptVerb.Click, Text: args[0]);
            case "drag":
                Need(5, 5, "drag X1 Y1 X2 Y2 SECONDS");
                // A negative duration becomes 0 here instead of an error. The runner then shows
                // the start point for one frame, the end point for the next, and releases on the
                // third.
                return new ScriptCommand(line, ScriptVerb.Drag, Seconds: Math.Max(0f, Num(args[4], "SECONDS")),
                    From: new Vec2(Num(args[0], "X1"), Num(args[1], "Y1")), To: new Vec2(Num(args[2], "X2"), Num(args[3], "Y2")));
            case "key":
                Need(1, 1, "key NAME");
                return new ScriptCommand(line, ScriptVerb.Key, Text: args[0], Key: ParseKey(line, args[0]));
            case "hold":
            {
                Need(2, 2, "hold KEY[+KEY...] SECONDS");
                // Splits a chord: ctrl+c gives LeftControl and C. Empty pieces are dropped, so a
                // lone + leaves no keys and is caught by the length check below.
                var keys = args[0].Split('+', StringSplitOptions.RemoveEmptyEntries).Select(k => ParseKey(line, k)).ToArray();
                if (keys.Length == 0) throw new FormatException($"script line {line}: usage: hold KEY[+KEY...] SECONDS");
                float hs = Num(args[1], "SECONDS");
                if (hs < 0) throw new FormatException($"script line {line}: SECONDS must not be negative");
                // Keys must be set for this verb, as the runner loops over it without a null
                // check.
                return new ScriptCommand(line, ScriptVerb.Hold, Text: args[0], Seconds: hs, Keys: keys);
            }
            case "pad":
            {
                // The stick form is tested first because it takes four arguments where a button
                // takes one or two. With no arguments, the count test skips the indexing and Need
                // below reports the usage.
                if (args.Count > 0 && args[0].Equals("stick", StringComparison.OrdinalIgnoreCase))
                {
                    Need(4, 4, "pad stick X Y SECONDS");
                    float sx = Num(args[1], "X"), sy = Num(args[2], "Y"), ss = Num(args[3], "SECONDS");
                    if (ss < 0) throw new FormatException($"script line {line}: SECONDS must not be negative");
                    // Each axis is clamped on its own, so "pad stick 2 -0.5 1" becomes (1, -0.5)
                    // held for one second.
                    return new ScriptCommand(line, ScriptVerb.PadStick, Seconds: ss, To: new Vec2(Math.Clamp(sx, -1f, 1f), Math.Clamp(sy, -1f, 1f)));
                }
                Need(1, 2, "pad BUTTON [SECONDS]  or  pad stick X Y SECONDS");
                // Zero is not an empty press: the runner holds a button without a time for three
                // frames.
                float ps = args.Count == 2 ? Num(args[1], "SECONDS") : 0f;
                if (ps < 0) throw new FormatException($"script line {line}: SECONDS must not be negative");
                return new ScriptCommand(line, ScriptVerb.Pad, Text: args[0], Seconds: ps, Pad: ParsePadButton(line, args[0]));
            }
            case "type":
                // Exactly one argument, so text with spaces has to be quoted: type "hello world".
                Need(1, 1, "type TEXT");
                return new ScriptCommand(line, ScriptVerb.Type, Text: args[0]);
            case "screenshot":
                Need(1, 1, "screenshot PATH");
                return new ScriptCommand(line, ScriptVerb.Screenshot, Text: args[0]);
            case "expect-log":
                Need(1, 2, "expect-log TEXT [TIMEOUT]");
                return new ScriptCommand(line, ScriptVerb.ExpectLog, Text: args[0], Seconds: args.Count == 2 ? Num(args[1], "TIMEOUT") : DefaultExpectTimeout);
            default:
                throw new FormatException($"script line {line}: unknown command '{words[0]}'");
        }
    }

    /// <summary>
    /// Maps a script name, in any case, to a key. Key.None doubles as the "no match" result, so it
    /// can't be requested by a script.
    /// </summary>
    public static Key ParseKey(int line, string name)
    {
        string n = name.ToLowerInvariant();
        // Single letters and digits go through Enum.Parse by member name: q becomes Q and 7
        // becomes D7. The D prefix is needed because Enum.Parse would read a bare 7 as the numeric
        // value of a member.
        Key k = n switch
        {
            "esc" or "escape" or "back" => Key.Escape,
            "enter" or "return" => Key.Enter,
            "space" => Key.Space,
            "backspace" => Key.Backspace,
            "f11" => Key.F11,
            "tab" => Key.Tab,
            "delete" or "del" => Key.Delete,
            "home" => Key.Home,
            "end" => Key.End,
            "pageup" => Key.PageUp,
            "pagedown" => Key.PageDown,
            "insert" => Key.Insert,
            "shift" or "lshift" or "leftshift" => Key.LeftShift,
            "rshift" or "rightshift" => Key.RightShift,
            "ctrl" or "lctrl" or "leftctrl" => Key.LeftControl,
            "rctrl" or "rightctrl" => Key.RightControl,
            "alt" or "lalt" or "leftalt" => Key.LeftAlt,
            "ralt" or "rightalt" => Key.RightAlt,
            "f12" => Key.F12,
            "left" => Key.Left,
            "right" => Key.Right,
            "up" => Key.Up,
            "down" => Key.Down,
            _ when n.Length == 1 && n[0] is >= 'a' and <= 'z' => Enum.Parse<Key>(n.ToUpperInvariant()),
            _ when n.Length == 1 && n[0] is >= '0' and <= '9' => Enum.Parse<Key>("D" + n),
            _ => Key.None,
        };
        return k == Key.None ? throw new FormatException($"script line {line}: unknown key '{name}'") : k;
    }

    /// <summary>Pad button names: a b x y, lb rb lt rt, start select, up down left right (the d-pad), l3 r3.</summary>
    public static PadButton ParsePadButton(int line, string name) => name.ToLowerInvariant() switch
    {
        "a" => PadButton.A,
        "b" => PadButton.B,
        "x" => PadButton.X,
        "y" => PadButton.Y,
        "lb" => PadButton.LeftShoulder,
        "rb" => PadButton.RightShoulder,
        "lt" => PadButton.LeftTrigger,
        "rt" => PadButton.RightTrigger,
        "start" => PadButton.Start,
        "select" or "back" => PadButton.Select,
        "up" => PadButton.DpadUp,
        "down" => PadButton.DpadDown,
        "left" => PadButton.DpadLeft,
        "right" => PadButton.DpadRight,
        "l3" => PadButton.LeftStick,
        "r3" => PadButton.RightStick,
        _ => throw new FormatException($"script line {line}: unknown pad button '{name}'"),
    };

    /// <summary>Splits on spaces; double quotes group words ("=> 02"), backslash escapes a quote inside them.</summary>
    private static List<string> Tokenize(int line, string raw)
    {
        var words = new List<string>();
        var cur = new System.Text.StringBuilder();
        // had records that a quote was opened in the current word, so "" still counts as an empty
        // argument although cur holds nothing.
        bool inQuotes = false, had = false;
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (inQuotes)
            {
                // A backslash is special only inside quotes and directly before a quote; elsewhere
                // it is kept, so paths such as shots\a.png survive. The extra i++ skips the quote
                // so that it doesn't close the group.
                if (c == '\\' && i + 1 < raw.Length && raw[i + 1] == '"') { cur.Append('"'); i++; }
                else if (c == '"') inQuotes = false;
                else cur.Append(c);
            }
            else if (c == '"') { inQuotes = true; had = true; }
            else if (char.IsWhiteSpace(c))
            {
                // Runs of spaces add no words, because both tests are false after the first one.
                // Quotes don't end a word: a"b c"d becomes the single word ab cd.
                if (cur.Length > 0 || had) { words.Add(cur.ToString()); cur.Clear(); had = false; }
            }
            else cur.Append(c);
        }
        if (inQuotes) throw new FormatException($"script line {line}: unclosed quote");
        // The last word has no space after it, so it is added here.
        if (cur.Length > 0 || had) words.Add(cur.ToString());
        return words;
    }
}
