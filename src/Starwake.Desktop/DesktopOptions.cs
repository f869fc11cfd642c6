/*
 * Turns the command-line arguments into one options object that callers can only read, since the
 * setters are private and Parse is the way to fill it. Parse goes through the arguments once from
 * left to right, taking values through a local helper that moves the same index, and checks rules
 * between options after the loop. A repeated option overwrites its earlier value. Any bad argument
 * throws, so a partly filled object is never returned.
 */
using System.Globalization;

namespace Starwake.Desktop;

/// <summary>Command-line options of the desktop game.</summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means the option was not given, which keeps --seed 0 distinct from no seed.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>
    /// The default size is repeated in the Usage text, as is the default of ScreenshotAfter; change
    /// them together.
    /// </summary>
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public bool Fullscreen { get; private set; }

    /// <summary>The window size came from --window (it then wins over the size remembered from the last start).</summary>
    public bool WindowGiven { get; private set; }
    public bool SkipSplash { get; private set; }
    public bool NoAudio { get; private set; }
    public bool NoAds { get; private set; }
    public string? Leaderboard { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public float ScreenshotAfter { get; private set; } = 3f;
    /// <summary>
    /// Null means no limit was given; 0 is a valid value of its own.
    /// </summary>
    public float? QuitAfter { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? Scene { get; private set; }
    public string? WaveTable { get; private set; }
    public string? ReplayPath { get; private set; }

    /// <summary>With <see cref="ReplayPath"/>: play it headless as fast as possible, print one line and exit.</summary>
    public bool Verify { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool Verbose { get; private set; }

    /// <summary>
    /// Written by hand, not built from the switch in Parse, so a new option has to be added in both
    /// places. The indentation of the closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        Usage: starwake [options]
          --data-dir DIR            where preferences, scores, the log and the device id live
          --seed N                  seed the game's random source (repeatable runs)
          --window WxH              window size in pixels (default 540x960)
          --fullscreen              start in fullscreen (F11 toggles; the window's place is remembered)
          --skip-splash             go straight to the loading screen
          --no-audio                no sound device, silent
          --no-ads                  no interstitial cards (the revival video stays available)
          --verbose                 print the game's info lines on the terminal too (they always go to the log file)
          --leaderboard URL         use a shared leaderboard server instead of the built-in one
          --screenshot PATH         save a screenshot after --screenshot-after seconds (default 3)
          --screenshot-after SECONDS
          --quit-after SECONDS      quit after this many seconds
          --script FILE             drive the game with a script (wait, click, drag, key, screenshot, expect-log)
          --wave-table FILE         play this wave table (CSV) instead of the built-in one
          --scene gallery|patterns[:N]|ship[:N]  art gallery, bullet-pattern or ship showcase (N: family/stage to start at)
          --replay FILE             watch a recorded run (Space pause, 1/2/4 speed, Right skip 10 s, Esc quit)
          --verify                  with --replay: play it headless, print "replay score=… level=… ticks=… result=ok|diverged";
                                    exit 0 as recorded, 1 diverged, 2 not a playable recording
          --help                    this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop's own i, so the value isn't read again as an option. Whatever
            // follows is taken as it stands, even with a leading dash, which is what lets --seed
            // -5 work.
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Next(); break;
                case "--seed": o.Seed = ParseInt(a, Next()); break;
                case "--window":
                {
                    var v = Next();
                    // 800x600 gives two parts; 800 gives one and 1x2x3 gives three, and both are
                    // refused.
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2) throw new ArgumentException($"--window wants WxH, got '{v}'");
                    o.WindowWidth = ParseInt(a, parts[0]);
                    o.WindowHeight = ParseInt(a, parts[1]);
                    o.WindowGiven = true;
                    // Both limits are inclusive: 100 and 16384 pass, 99 and 16385 don't. Negative
                    // numbers get through ParseInt and are stopped here.
                    if (o.WindowWidth < 100 || o.WindowHeight < 100 || o.WindowWidth > 16384 || o.WindowHeight > 16384)
                        throw new ArgumentException($"--window size out of range: '{v}'");
                    break;
                }
                case "--fullscreen": o.Fullscreen = true; break;
                case "--skip-splash": o.SkipSplash = true; break;
                case "--no-audio": o.NoAudio = true; break;
                case "--no-ads": o.NoAds = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--leaderboard":
                {
                    var v = Next();
                    if (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                        throw new ArgumentException($"--leaderboard wants an http(s) URL, got '{v}'");
                    o.Leaderboard = v;
                    break;
                }
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--screenshot-after": o.ScreenshotAfter = ParseSeconds(a, Next()); break;
                case "--quit-after": o.QuitAfter = ParseSeconds(a, Next()); break;
                case "--script": o.ScriptPath = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--wave-table": o.WaveTable = Next(); break;
                case "--replay": o.ReplayPath = Next(); break;
                case "--verify": o.Verify = true; break;
                // Only sets the flag; parsing goes on, so a bad argument after --help still
                // throws.
                case "--help": case "-h": o.ShowHelp = true; break;
                // Names are matched exactly, including case, and words that belong to no option
                // end up here too.
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        // Checked after the loop so the order of options doesn't matter: --verify may come before
        // --replay.
        if (o.Verify && o.ReplayPath == null) throw new ArgumentException("--verify needs --replay FILE");
        if (o.ReplayPath != null && o.Scene != null) throw new ArgumentException("--replay plays the game scene; it cannot go with --scene");
        return o;
    }

    /// <summary>
    /// Accepts a leading sign. A number beyond the int range, such as 3000000000, fails like any
    /// other bad text instead of wrapping.
    /// </summary>
    private static int ParseInt(string option, string v)
        => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new ArgumentException($"{option} wants a whole number, got '{v}'");

    /// <summary>
    /// Zero is allowed. NaN fails the f &gt;= 0 test and infinity fails IsFinite, so callers get an
    /// ordinary number. The decimal separator is a point whatever the system locale: 1.5 is read,
    /// 1,5 is refused.
    /// </summary>
    internal static float ParseSeconds(string option, string v)
        => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f >= 0 && float.IsFinite(f)
            ? f : throw new ArgumentException($"{option} wants seconds (a non-negative number), got '{v}'");
}
