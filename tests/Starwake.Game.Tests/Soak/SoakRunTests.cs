using Starwake.Game.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Patterns;
using Xunit.Abstractions;
using Starwake.Game.Session;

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
        int level = g.Left.level;
        float levelStart = g.World.Time.Now;
        var memAt = new List<long>();
        bool won = false;
        while (g.World.Time.Now < 9000f)
        {
            g.Frame(revive: true);
            if (SoakGame.Shown(g.Ui.winPanel)) { won = true; break; }
            if (g.Left.level != level)
            {
                output.WriteLine($"level {level + 1} took {g.World.Time.Now - levelStart:0.0} s; deaths {g.Deaths}, entities {g.EntityCount()}, flying {ShotPatternKit.FlyingBulletCount(g.World)}, HUD '{g.Ui.levelTextPlayPanel?.Value}' score '{g.Ui.scoreText?.Value}' coin {g.Ship.coin}");
                if (g.Left.level % 10 == 0) memAt.Add(GC.GetTotalMemory(true));
                level = g.Left.level;
                levelStart = g.World.Time.Now;
            }
            if (g.World.Time.Now - levelStart > 1500f)
            {
                g.Fault($"level {level + 1} did not end in 1500 s: enemies {g.World.FindComponents<EnemyController>().Count}, L running {g.Left.IsRunning} count {g.Left.count}, R running {g.Right.IsRunning} count {g.Right.count}, end {GameSession.Of(g.World).IsEndGame}");
                foreach (var e in g.World.FindComponents<EnemyController>()) g.Fault($"  left: {e.Entity.Name} at {e.Entity.Position} parent {e.Entity.Parent?.Name}");
                break;
            }
        }
        output.WriteLine($"won {won}, win score '{g.Ui.scoreTextWinPanel?.Value}', coin {g.Ship.coin}, mem per 10 levels {string.Join(",", memAt.Select(m => m / 1024 / 1024))} MB");
        g.Play(5f);
        output.WriteLine($"after win: entities {g.EntityCount()}, enemies {g.World.FindComponents<EnemyController>().Count}, flying {ShotPatternKit.FlyingBulletCount(g.World)}, panels win {SoakGame.Shown(g.Ui.winPanel)}");
        g.Ui.RestartBtnWinPanel();
        g.Play(20f, revive: true);
        output.WriteLine($"after replay: level {g.Left.level + 1}, HUD '{g.Ui.levelTextPlayPanel?.Value}', score '{g.Ui.scoreText?.Value}'");
        Report(g, "classic");
        Assert.True(won);
        Assert.Empty(g.Faults);
    }

    [SoakFact]
    public void Freestyle_ten_minutes_with_restarts()
    {
        var g = new SoakGame(33);
        g.Ui.PressedButtonFreestyle();
        Assert.True(g.PlayUntil(() => g.Log.Contains("=> 02"), 5f));
        int restarts = 0, homes = 0;
        var entitiesAt = new List<int>();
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
                if (g.Ship.coin != 0) g.Fault($"coin {g.Ship.coin} after restart at {g.World.Time.Now:0}");
                if (!g.Ship.Entity.ActiveSelf) g.Fault($"ship not back after restart at {g.World.Time.Now:0}");
            }
        }
        output.WriteLine($"restarts {restarts}, homes {homes}, entities at each game over {string.Join(",", entitiesAt)}; speed L {g.Left.speedMove:0.00} R {g.Right.speedMove:0.00}");
        Report(g, "freestyle");
        Assert.Empty(g.Faults);
    }

    [SoakFact]
    public void Menu_churn()
    {
        var g = new SoakGame(int.Parse(Environment.GetEnvironmentVariable("SOAK_SEED") ?? "44"));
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
        var rnd = new Random(int.Parse(Environment.GetEnvironmentVariable("SOAK_SEED") ?? "5"));
        // Start near the bosses now and then, so the churn also hits them.
        bool bossy = Environment.GetEnvironmentVariable("SOAK_BOSSY") == "1";
        var trace = new List<string>();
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

