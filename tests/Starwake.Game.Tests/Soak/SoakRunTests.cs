using Starwake.Game.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Patterns;
using Starwake.Game.Session;
using Xunit.Abstractions;

namespace Starwake.Game.Tests.Soak;

/// <summary>Long runs of the real game scene: a whole Classic run, a long Freestyle session, menu churn.</summary>
[Trait("Category", "Soak")]
public sealed class SoakRunTests(ITestOutputHelper output)
{
    private void Report(SoakGame g, string name)
    {
        output.WriteLine(g.Summary(name));
        foreach (var f in g.Faults.Take(40)) output.WriteLine("  fault: " + f);
        foreach (var l in g.BadLines().Distinct().Take(40)) output.WriteLine("  log: " + l);
    }

    [SoakFact]
    public void Classic_to_the_win_screen()
    {
        var g = new SoakGame();
        g.Ui.PressedButtonClassic();
        Assert.True(g.PlayUntil(() => g.Log.Contains("=> 02"), 5f));
        // Three whole runs, each restarted from the win screen. The first is the warm-up (every pool meets its
        // busiest level); the others must end where it ended.
        var atWin = new List<SoakCensus>();
        for (int run = 1; run <= ClassicRuns; run++)
        {
            if (run > 1)
            {
                g.Ui.RestartBtnWinPanel();
                if (!g.PlayUntil(() => !SoakGame.Shown(g.Ui.winPanel) && g.Left.level == 0, 5f)) g.Fault($"run {run} did not start");
            }
            if (!PlayClassicToTheWin(g, run)) break;
            g.Play(5f);
            atWin.Add(SoakCensus.Take(g.World));
            output.WriteLine($"run {run} won, win score '{g.Ui.scoreTextWinPanel?.Value}', coin {g.Ship.coin}; after win: {atWin[^1]}, " +
                $"enemies {g.World.FindComponents<EnemyController>().Count}, flying {ShotPatternKit.FlyingBulletCount(g.World)}, panels win {SoakGame.Shown(g.Ui.winPanel)}");
        }
        g.Ui.RestartBtnWinPanel();
        g.Play(20f, revive: true);
        output.WriteLine($"after replay: level {g.Left.level + 1}, HUD '{g.Ui.levelTextPlayPanel?.Value}', score '{g.Ui.scoreText?.Value}'");
        Report(g, "classic");
        Assert.Equal(ClassicRuns, atWin.Count);
        Assert.Empty(g.Faults);
        Assert.Empty(g.ErrorLines());
        AssertSteady("at each win screen", atWin);
    }

    /// <summary>Plays one Classic run from level 1 until the win screen shows; false (with a fault) when a level never ends.</summary>
    private bool PlayClassicToTheWin(SoakGame g, int run)
    {
        int level = g.Left.level;
        float levelStart = g.World.Time.Now;
        var memAt = new List<long>();
        float giveUp = g.World.Time.Now + 9000f;
        while (g.World.Time.Now < giveUp)
        {
            g.Frame(revive: true);
            if (SoakGame.Shown(g.Ui.winPanel))
            {
                output.WriteLine($"run {run}: managed memory every 10 levels {string.Join(", ", memAt.Select(m => m / 1024))} KB");
                return true;
            }
            if (g.Left.level != level)
            {
                output.WriteLine($"run {run}: level {level + 1} took {g.World.Time.Now - levelStart:0.0} s; deaths {g.Deaths}, entities {g.EntityCount()}, flying {ShotPatternKit.FlyingBulletCount(g.World)}, HUD '{g.Ui.levelTextPlayPanel?.Value}' score '{g.Ui.scoreText?.Value}' coin {g.Ship.coin}");
                if (g.Left.level % 10 == 0) memAt.Add(SoakGame.SettledMemory());
                level = g.Left.level;
                levelStart = g.World.Time.Now;
            }
            if (g.World.Time.Now - levelStart > 1500f)
            {
                g.Fault($"run {run}: level {level + 1} did not end in 1500 s: enemies {g.World.FindComponents<EnemyController>().Count}, L running {g.Left.IsRunning} count {g.Left.count}, R running {g.Right.IsRunning} count {g.Right.count}, end {GameSession.Of(g.World).IsEndGame}");
                foreach (var e in g.World.FindComponents<EnemyController>()) g.Fault($"  left: {e.Entity.Name} at {e.Entity.Position} parent {e.Entity.Parent?.Name}");
                return false;
            }
        }
        g.Fault($"run {run}: no win screen in 9000 s");
        return false;
    }

    [SoakFact]
    public void Freestyle_ten_minutes_with_restarts()
    {
        var g = new SoakGame(33);
        g.Ui.PressedButtonFreestyle();
        Assert.True(g.PlayUntil(() => g.Log.Contains("=> 02"), 5f));
        int restarts = 0, homes = 0;
        var entitiesAt = new List<int>();
        var cleared = new List<SoakCensus>();
        float nextKill = 45f;
        while (g.World.Time.Now < 600f)
        {
            g.Frame();
            // The bot rarely dies in Freestyle: a heavy hit through the ship's own damage path now and then.
            if (g.World.Time.Now > nextKill && g.Ship.Entity.ActiveSelf)
            {
                g.Ship.OnHit(10000f);
                g.Deaths++;
                nextKill = g.World.Time.Now + 45f + (restarts + homes) * 7f;
            }
            if (SoakGame.Shown(g.Ui.gameOverPanel))
            {
                entitiesAt.Add(g.EntityCount());
                if ((restarts + homes) % 2 == 0)
                {
                    restarts++;
                    g.Ui.RestartBtnGameOverPanel();
                }
                else
                {
                    homes++;
                    g.Ui.GameOver2();
                    g.Frame(steer: false);
                    if (!SoakGame.Shown(g.Ui.mainPanel)) g.Fault("no main menu after GameOver2");
                    g.Ui.PressedButtonFreestyle();
                    if (!g.PlayUntil(() => !g.Ui.IsMenuTransitionRunning, 5f)) g.Fault("menu transition stuck");
                }
                g.Frame();
                // The field is clear again: what is left is the scene, the new ship and the pools.
                cleared.Add(SoakCensus.Take(g.World));
                if (g.Ship.coin != 0) g.Fault($"coin {g.Ship.coin} after restart at {g.World.Time.Now:0}");
                if (!g.Ship.Entity.ActiveSelf) g.Fault($"ship not back after restart at {g.World.Time.Now:0}");
            }
        }
        output.WriteLine($"restarts {restarts}, homes {homes}, entities at each game over {string.Join(",", entitiesAt)}; speed L {g.Left.speedMove:0.00} R {g.Right.speedMove:0.00}");
        Report(g, "freestyle");
        Assert.Empty(g.Faults);
        Assert.Empty(g.ErrorLines());
        // The first few sessions are the warm-up: the pools meet every enemy kind and gun by then.
        AssertSteady("after each restart", cleared.Skip(FreestyleWarmUpCycles).ToList());
    }

    [SoakFact]
    public void Menu_churn()
    {
        var g = new SoakGame(int.Parse(Environment.GetEnvironmentVariable("SOAK_SEED") ?? "44", System.Globalization.CultureInfo.InvariantCulture));
        var ui = g.Ui;
        var actions = new (string Name, Action Do)[]
        {
            ("classic", ui.PressedButtonClassic),
            ("freestyle", ui.PressedButtonFreestyle),
            ("pause", ui.OnPauseGame),
            ("resume", ui.OnResumeGame),
            ("home", ui.PressedButtonHomePausePanel),
            ("restartPause", ui.RestartBtnPausePanel),
            ("restartOver", ui.RestartBtnGameOverPanel),
            ("restartWin", ui.RestartBtnWinPanel),
            ("setting", ui.PressedButtonSetting),
            ("back", ui.PressedButtonBack),
            ("highscore", ui.PressedButtonHighScore),
            ("gameover2", ui.GameOver2),
            ("touchOpt", ui.PressedTouchButtonOptionPanel),
            ("sound", ui.PressedButtonSound),
            ("ts0", () => g.World.Time.TimeScale = 0f),
        };
        var rnd = new Random(int.Parse(Environment.GetEnvironmentVariable("SOAK_SEED") ?? "5", System.Globalization.CultureInfo.InvariantCulture));
        // Start near the bosses now and then, so the churn also hits them.
        bool bossy = Environment.GetEnvironmentVariable("SOAK_BOSSY") == "1";
        var trace = new List<string>();
        var onMenu = new List<SoakCensus>();
        int nextSample = ChurnWarmUpRounds;
        for (int round = 0; round < 400; round++)
        {
            var (name, act) = actions[rnd.Next(actions.Length)];
            trace.Add(name);
            act();
            if (bossy && (name == "classic" || name.StartsWith("restart", StringComparison.Ordinal)) && g.Left.level == 0)
            {
                g.Left.level = 9 + 10 * rnd.Next(4);
                g.Right.level = g.Left.level;
            }
            // Sometimes act again at once, sometimes mid-transition, sometimes after play.
            int wait = rnd.Next(4) switch { 0 => 0, 1 => rnd.Next(1, 30), 2 => rnd.Next(60, 200), _ => rnd.Next(200, 900) };
            for (int i = 0; i < wait; i++) g.Frame(revive: true);
            CheckInvariants(g, string.Join(" ", trace.TakeLast(6)));
            // The settled main menu has an empty field: a like-for-like point to weigh the heap and count entities.
            if (round >= nextSample && SoakGame.Shown(ui.mainPanel) && !ui.IsMenuTransitionRunning)
            {
                g.Frame(steer: false); // the clean-up's destroys take effect at the end of a frame
                onMenu.Add(SoakCensus.Take(g.World));
                nextSample = round + 30;
            }
        }
        // Settle: home, then a clean Classic start must play level 1.
        ui.PressedButtonHomePausePanel();
        g.Play(4f);
        ui.PressedButtonClassic();
        g.Play(15f, revive: true);
        output.WriteLine($"final: level {g.Left.level + 1}, L running {g.Left.IsRunning}, R running {g.Right.IsRunning}, enemies {g.World.FindComponents<EnemyController>().Count}, children L {g.Left.Entity.ChildCount} R {g.Right.Entity.ChildCount}, timescale {g.World.Time.TimeScale}");
        if (g.World.FindComponents<EnemyController>().Count == 0 && g.Left.level == 0) g.Fault("clean Classic start after churn sends nothing");
        Report(g, "churn");
        Assert.Empty(g.Faults);
        Assert.Empty(g.ErrorLines());
        AssertSteady("on the settled main menu", onMenu);
    }

    private const int ClassicRuns = 3;
    private const int FreestyleWarmUpCycles = 3;
    private const int ChurnWarmUpRounds = 60;

    /// <summary>What the heap may gain from the first sample after warm-up to the last.</summary>
    private const long MemoryAllowance = 384 * 1024;

    /// <summary>What live or idle entities may gain: a cleared field always leaves the same scene.</summary>
    private const int LevelAllowance = 8;

    /// <summary>
    /// Pools keep what their busiest moment needed, so spare entities may still grow now and then (the spread gun
    /// first picked up late adds some 30 to 50 bolts at once, more enemies at once as Freestyle speeds up): by this
    /// many, or this share of the first sample when that is more. A leak shows first in the heap and in live or idle.
    /// </summary>
    private const int SpareSlack = 96;
    private const double SpareGrowthAllowed = 0.35;

    /// <summary>
    /// Prints the samples and asserts that the last is level with the first: the managed heap within
    /// <see cref="MemoryAllowance"/>, live and idle entities within <see cref="LevelAllowance"/>, spare ones within
    /// <see cref="SpareSlack"/> or <see cref="SpareGrowthAllowed"/>. A failure names the entity kinds that grew.
    /// </summary>
    private void AssertSteady(string when, IReadOnlyList<SoakCensus> samples)
    {
        foreach (var c in samples) output.WriteLine($"{when}: {c}");
        Assert.True(samples.Count >= 2, $"{when}: only {samples.Count} samples");
        SoakCensus first = samples[0], last = samples[^1];
        var grew = last.ByName.Select(kv => (kv.Key, Growth: kv.Value - first.ByName.GetValueOrDefault(kv.Key)))
            .Where(k => k.Growth != 0).OrderByDescending(k => k.Growth).Take(12).Select(k => $"{k.Key} {k.Growth:+#;-#}").ToList();
        output.WriteLine($"  entity kinds that changed from first to last: {string.Join(", ", grew)}");
        string detail = $"first {first}, last {last}; grew: {string.Join(", ", grew)}";
        Assert.True(last.Memory - first.Memory <= MemoryAllowance, $"{when}: the managed heap grew by {(last.Memory - first.Memory) / 1024} KB; {detail}");
        Assert.True(last.Live - first.Live <= LevelAllowance, $"{when}: live entities grew; {detail}");
        Assert.True(last.Idle - first.Idle <= LevelAllowance, $"{when}: idle entities (off, in no pool) grew; {detail}");
        Assert.True(last.Spare - first.Spare <= Math.Max(SpareSlack, first.Spare * SpareGrowthAllowed), $"{when}: pooled entities grew; {detail}");
    }

    private static void CheckInvariants(SoakGame g, string trace)
    {
        var ui = g.Ui;
        int shown = new[] { ui.mainPanel, ui.optionPanel, ui.highScorePanel, ui.playPanel, ui.pausePanel, ui.gameOverPanel, ui.winPanel }.Count(SoakGame.Shown);
        if (shown > 1 && !(SoakGame.Shown(ui.mainPanel) && ui.IsMenuTransitionRunning)) g.Fault($"{shown} panels shown after {trace}");
        if (shown == 0 && !ui.IsMenuTransitionRunning) g.Fault($"no panel shown after {trace}");
        if (SoakGame.Shown(ui.mainPanel) && !ui.IsMenuTransitionRunning)
        {
            if (g.World.FindComponents<EnemyController>().Count > 0) g.Fault($"enemies on the main menu after {trace}");
            if (g.Left.IsRunning || g.Right.IsRunning) g.Fault($"spawner running on the main menu after {trace}");
            if (g.Ship.Entity.ActiveSelf) g.Fault($"ship shown on the main menu after {trace}");
            foreach (var tag in new[] { "Item", "EnemyBullet", "PlayerBullet" })
                if (g.World.FindAllWithTag(tag).Count > 0) g.Fault($"{g.World.FindAllWithTag(tag).Count} {tag} on the main menu after {trace}");
            if (g.World.FindComponents<BossController>().Count > 0) g.Fault($"boss on the main menu after {trace}");
        }
    }
}

