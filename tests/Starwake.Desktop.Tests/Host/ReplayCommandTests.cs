/*
 * Records a real headless game, then passes that recording, altered and damaged copies of it, and
 * a missing path to the verify command. The expected exit codes are 0 for a matching replay, 1 for
 * one that diverges and 2 for a file that cannot be read. Files go into a temporary folder that
 * the constructor creates and Dispose removes.
 */
using Starwake.Engine;
using Starwake.Game.Replays;

namespace Starwake.Desktop.Tests.Host;

/// <summary>The replay options and the headless check: the one result line, the exit codes, the refusals.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starwake-replaycmd-" + Guid.NewGuid().ToString("N"));

    public ReplayCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    [Fact]
    public void The_options_parse_and_verify_needs_a_file()
    {
        var o = DesktopOptions.Parse(["--replay", "x.swr", "--verify"]);
        Assert.Equal("x.swr", o.ReplayPath);
        Assert.True(o.Verify);
        // Verify without a replay file is refused, and so is a replay combined with a scene.
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--verify"]));
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--replay", "x.swr", "--scene", "gallery"]));
    }

    // A short real run: the game booted headless with its recorder, a Freestyle run shot down by the first fire.
    private static byte[] RecordRun(out long score)
    {
        // The recording and the preferences stay in memory, so the run neither reads nor changes a
        // player's data. The fixed seed keeps it repeatable.
        var store = new MemoryReplayStore();
        var world = new World(new WorldOptions { Seed = 4, Prefs = Engine.Storage.PrefStore.InMemory(), ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content") });
        new Game.Composition.Scenes.GameScenes { Replays = store }.Register(world);
        Game.Composition.Scenes.GameScenes.Boot(world, skipSplash: true);
        var host = new Engine.Hosting.HeadlessHost(world);
        host.Step();
        // The screens appear some steps after boot, so the run waits for them before pressing a
        // button.
        Assert.True(host.StepUntil(() => Game.Session.GameSession.Of(world).Screens != null, 20f));
        host.StepFrames(2);
        var ui = Game.Session.GameSession.Of(world).Screens!;
        ui.PressedButtonFreestyle();
        host.PointerPress(new Vec2(540f, 300f));
        // The recording shows up under the Last name once the run is over, so its existence marks
        // the end.
        Assert.True(host.StepUntil(() => store.Exists(ReplayNames.Last), 600f));
        var bytes = store.Load(ReplayNames.Last)!;
        // The score is read from the recording itself, so the tests need no hard-coded number that
        // would change with game balance.
        score = RecordingCodec.Read(bytes).Score;
        return bytes;
    }

    [Fact]
    public void Verify_prints_one_line_and_exits_by_the_result()
    {
        var bytes = RecordRun(out long score);
        var good = Path.Combine(_dir, "good.swr");
        File.WriteAllBytes(good, bytes);
        var (code, line, err) = Run(good);
        Assert.True(code == 0, line + " / " + err);
        // The pattern is anchored at both ends, so an extra line of output fails too. The tick
        // count is left open.
        Assert.Matches($"^replay score={score} level=1 ticks=\\d+ result=ok$", line);
        Assert.Equal("", err);

        // The claimed score raised: diverged, the replayed score printed, the reason on stderr.
        var rec = RecordingCodec.Read(bytes);
        // The claimed score changes but the recorded play does not, so the replay still reaches
        // the old score, and that is the one printed.
        rec.Score += 500;
        var raised = Path.Combine(_dir, "raised.swr");
        File.WriteAllBytes(raised, RecordingCodec.Write(rec));
        (code, line, err) = Run(raised);
        Assert.Equal(1, code);
        Assert.Matches($"^replay score={score} level=1 ticks=\\d+ result=diverged$", line);
        Assert.Contains("diverged", err);

        // Cut short: refused, nothing on stdout.
        var cut = Path.Combine(_dir, "cut.swr");
        // Half the bytes cannot be decoded, which is a refusal with code 2, not a divergence with
        // code 1.
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        (code, line, err) = Run(cut);
        Assert.Equal(2, code);
        Assert.Equal("", line);
        Assert.Contains("not a recording this game can read", err);

        (code, _, err) = Run(Path.Combine(_dir, "missing.swr"));
        Assert.Equal(2, code);
        Assert.Contains("missing.swr", err);
    }

    /// <summary>
    /// String writers take the place of the console streams. Trimming the end removes the final
    /// line break, so an empty stream and a single line compare directly.
    /// </summary>
    private static (int Code, string Line, string Err) Run(string path)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = ReplayCommand.Verify(path, null, stdout, stderr);
        return (code, stdout.ToString().TrimEnd(), stderr.ToString().TrimEnd());
    }
}
