using System.Globalization;
using System.Text;
using Starwake.Engine;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Enemies;
using Starwake.Game.Patterns;
using Starwake.Game.Tests.Waves;
using Starwake.Game.Waves;

namespace Starwake.Game.Tests.Play;

/// <summary>
/// Frames of the real game scene in steady play allocate nothing: the bot flies the ship (shielded, so the run goes
/// on), and only <c>Host.Step</c> is measured; the bot's own look-ups between frames are not the game's cost. Every
/// path is warmed first (the pools have grown to what the play needs); a frame's own allocation then shows in every
/// window, while the runtime's one-off work (a method compiled again at a higher tier) shows in one at most, so the
/// quietest of three windows is the play's cost.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    private const int WindowFrames = 300;

    private sealed class Play(RealGame game)
    {
        private readonly SteeringBot _bot = new();

        public RealGame Game => game;

        /// <summary>Runs before each frame, unmeasured: what holds the scene in the state under test.</summary>
        public Action? Hold;

        /// <summary>Runs in each frame, measured with it: game work the test drives itself.</summary>
        public Action? Fire;

        public readonly List<(int Frames, long Bytes)> Windows = new();

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Frame();
        }

        /// <summary>Bytes the game allocated over <paramref name="n"/> frames (score and summary texts included: they are written into buffers).</summary>
        public long Window(int n)
        {
            long bytes = 0;
            for (int i = 0; i < n; i++) bytes += Frame();
            Windows.Add((n, bytes));
            return bytes;
        }

        private long Frame()
        {
            Hold?.Invoke();
            _bot.Steer(game.World, game.Ship.Entity);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Fire?.Invoke();
            game.Host.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        /// <summary>Bytes the game allocated in one frame; no window is noted.</summary>
        public long MeasuredFrame() => Frame();

        /// <summary>Bytes over the frames until <paramref name="done"/> holds (at most <paramref name="max"/>), as one window.</summary>
        public long WindowUntil(Func<bool> done, int max)
        {
            long bytes = 0;
            int n = 0;
            for (; n < max && !done(); n++) bytes += Frame();
            Windows.Add((n, bytes));
            return bytes;
        }

        public long QuietestWindow()
        {
            long quietest = long.MaxValue;
            for (int w = 0; w < 3; w++) quietest = Math.Min(quietest, Window(WindowFrames));
            return quietest;
        }

        public string Report => "bytes allocated: " + string.Join(", ", Windows.Select(w => $"{w.Bytes} in {w.Frames} frames"));
    }

    private static Play Classic(int level)
    {
        var game = new RealGame(seed: 18);
        game.Ui.PressedButtonClassic();
        // The spawners read their level a second after the run begins: the level is set before that, as a run
        // started there would have it.
        Assert.True(game.Host.StepUntil(() => game.Ship.Entity.ActiveSelf, 10f), "the run did not start");
        game.Left.level = level;
        game.Right.level = level;
        return new Play(game);
    }

    [Fact]
    public void A_boss_level_with_its_bullets_flying_allocates_nothing()
    {
        var play = Classic(level: 9);
        var game = play.Game;
        Assert.True(game.Host.StepUntil(() => game.World.FindComponent<BossController>() is { Entity.ActiveInHierarchy: true }, 40f), "no boss");
        var boss = game.World.FindComponent<BossController>()!;
        // The level holds: the boss at full health firing its patterns, the ship behind its shield, and circles of
        // the level's own enemy orbs and needles fired from across the upper field keep a thousand bullets in the air.
        var emitters = Emitters(game);
        int next = 0;
        play.Hold = () =>
        {
            game.Ship.isShield = true;
            boss.hp = boss.maxHp;
        };
        play.Fire = () =>
        {
            for (int guard = 0; ShotPatternKit.FlyingBulletCount(game.World) < 1_000 && guard < 100; guard++)
            {
                emitters[next++ % emitters.Length].Shot();
            }
        };
        // Long enough for the releases to come round: from then on every bullet fired is one that came back.
        play.Frames(60 * 40);

        long allocated = play.QuietestWindow();

        Assert.True(ShotPatternKit.FlyingBulletCount(game.World) >= 1_000);
        Assert.True(boss.Entity.ActiveInHierarchy);
        Assert.True(allocated == 0, play.Report);
    }

    // Eight circles of 32 of the game's enemy bullets, each emitter at its own speed (so the flow settles into a
    // cycle the pools can hold), released after 15 s if the edges have not taken them first.
    private static CircleShot[] Emitters(RealGame game)
    {
        EntityTemplate[] bullets = [EnemyBullets.MagentaSmall, EnemyBullets.OrangeSmall, EnemyBullets.MagentaLarge, EnemyBullets.NeedleOrange];
        var emitters = new CircleShot[8];
        for (int i = 0; i < emitters.Length; i++)
        {
            var e = game.World.CreateEntity("Emitter");
            e.Position = new Vec3(-2.2f + 4.4f * i / (emitters.Length - 1), 0.5f + 3.5f * (i % 3) / 2f, 0f);
            emitters[i] = e.AddComponent(new CircleShot
            {
                _BulletTemplate = bullets[i % bullets.Length],
                _BulletNum = 32,
                _BulletSpeed = 0.4f + 0.1f * i,
                _UseAutoRelease = true,
                _AutoReleaseTime = 15f,
            });
        }
        return emitters;
    }

    [Fact]
    public void Freestyle_after_minutes_of_play_allocates_nothing()
    {
        var game = new RealGame(seed: 21).StartRun(classic: false);
        var play = new Play(game) { Hold = () => game.Ship.isShield = true };
        play.Frames(60 * 180);
        int coins = game.Ship.coin;

        long allocated = play.QuietestWindow();

        Assert.True(game.Ship.coin > coins, "the ship shot nothing down");
        Assert.True(allocated == 0, play.Report);
    }

    [Fact]
    public void A_death_and_a_revival_after_the_first_allocate_nothing()
    {
        // Freestyle, as the benchmark plays it: the ship is shot down unshielded, its explosion plays out, the game
        // over opens and the player revives it (as the rewarded video's button does, inside a frame); play then goes
        // on behind the shield for two seconds.
        var game = new RealGame(seed: 21).StartRun(classic: false);
        var ship = game.Ship;
        bool kill = false;
        int deaths = 0, revivals = 0;
        var play = new Play(game) { Hold = () => ship.isShield = ship.Entity.ActiveSelf };
        play.Fire = () =>
        {
            if (kill && ship.Entity.ActiveSelf && !ship.IsInvulnerable)
            {
                kill = false;
                ship.isShield = false;
                ship.OnHit(float.MaxValue);
                deaths++;
            }
            else if (game.Ui.gameOverPanel is { ActiveInHierarchy: true })
            {
                ship.HoiSinh(true);
                revivals++;
            }
        };
        play.Frames(60 * 30);

        // One window: from the fatal hit to two seconds after the revival.
        long Cycle(bool measure)
        {
            kill = true;
            int died = deaths, revived = revivals;
            long bytes = 0;
            if (measure) bytes += play.WindowUntil(() => revivals > revived, 60 * 10);
            else for (int guard = 0; revivals == revived && guard < 60 * 10; guard++) play.Frames(1);
            Assert.True(deaths == died + 1 && revivals == revived + 1, "the ship did not die and come back");
            if (measure) bytes += play.Window(120);
            else play.Frames(120);
            Assert.True(ship.Entity.ActiveSelf, "the revived ship is not in play");
            return bytes;
        }

        Cycle(measure: false);
        Cycle(measure: false);
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++) quietest = Math.Min(quietest, Cycle(measure: true));

        Assert.True(quietest == 0, play.Report);
    }

    [Fact]
    public void A_level_start_of_a_level_seen_before_allocates_nothing()
    {
        // The same level over and over (see below). Each window holds the last two seconds of a level (its last
        // enemies leaving the field) and the first two of the next (its start: banner, summary, routine, first spawns).
        var game = RepeatedLevelGame(level: 3).StartRun();
        var play = new Play(game) { Hold = () => game.Ship.isShield = true };
        play.Frames(60 * 90);

        var recent = new Queue<long>();
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            int level = game.Left.level;
            recent.Clear();
            for (int guard = 0; game.Left.level == level && guard < 60 * 120; guard++)
            {
                recent.Enqueue(play.MeasuredFrame());
                if (recent.Count > 120) recent.Dequeue();
            }
            Assert.True(game.Left.level == level + 1, $"level {level + 1} did not end");
            long bytes = recent.Sum();
            for (int i = 0; i < 120; i++) bytes += play.MeasuredFrame();
            Assert.True(game.Left.level == level + 1, "the window ran past the next level's start");
            Assert.True(game.Ui.levelSummaryText is { Value.Length: > 0 }, $"no summary of the level shown: '{game.Ui.levelSummaryText?.Value}' level {game.Left.level}");
            play.Windows.Add((recent.Count + 120, bytes));
            quietest = Math.Min(quietest, bytes);
        }

        Assert.True(quietest == 0, play.Report);
    }

    // The built-in table's fourth level (a formation of eight a side) in every row, so the level comes round
    // again and again: its enemies, paths and bullets have been in play before, as in a level being replayed.
    private static RealGame RepeatedLevelGame(int level) => new(seed: 18, beforeBoot: w =>
    {
        var rows = w.Assets.LoadText(Data.AssetName)!.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var table = new StringBuilder(rows[0]).Append('\n');
        // Rows 0-49 and 100-149 are the right spawner's levels, 50-99 and 150-199 the left one's.
        for (int row = 0; row < Data.RowsRead; row++) table.Append(rows[1 + (row / 50 % 2 == 0 ? level : 50 + level)]).Append('\n');
        w.Assets.Register(Data.AssetName, table.ToString());
    });

    [Fact]
    public void A_classic_level_allocates_nothing()
    {
        var game = RepeatedLevelGame(level: 3).StartRun();
        var play = new Play(game) { Hold = () => game.Ship.isShield = true };
        play.Frames(60 * 90);
        int coins = game.Ship.coin;

        // A window in each of three levels, from a second after the level's start (its banner shown) on.
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            int level = game.Left.level;
            for (int guard = 0; game.Left.level == level && guard < 60 * 120; guard++) play.Frames(1);
            Assert.True(game.Left.level == level + 1, $"level {level + 1} did not end");
            play.Frames(60);
            quietest = Math.Min(quietest, play.Window(240));
            Assert.True(game.Left.level == level + 1, "the window ran past its level");
        }

        Assert.True(game.Ship.coin > coins, "the ship shot nothing down");
        Assert.True(quietest == 0, play.Report);
    }
}
