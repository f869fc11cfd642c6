using Starwake.Engine;
using Starwake.Game.Tests.Waves;

namespace Starwake.Game.Tests.Play;

/// <summary>
/// A fresh run from its first level allocates nothing in its frames, first sight of each kind included: the real game
/// booted through the loading scene (which prepares the enemies, bullets, drops and effects play meets), played by
/// the bot behind the shield from the run's start through several level starts that bring enemy kinds not seen
/// before. Only <c>Host.Step</c> is measured. Two throwaway runs of the same seed go first, so the measured ones run
/// compiled code; then five runs, each in a fresh world of its own: what the game allocates at a first sight shows
/// in every one of them (the runs are the same), the runtime's own work on the thread (methods compiled again at a
/// higher tier while the suite runs around it) only in some, so the quietest run is the game's cost. The tests run
/// alone, after the suite's parallel ones: with a dozen worlds stepping on the other cores, the runtime's work on the
/// thread showed in every run.
/// </summary>
[Collection(nameof(FirstSightAllocationTests))]
public sealed class FirstSightAllocationTests
{
    private const int Runs = 5;

    private static (RealGame Game, long Bytes, string Report) Quietest(bool classic, Func<RealGame, bool> until, int maxFrames)
    {
        for (int i = 0; i < 2; i++) Run(classic, until, maxFrames, out _, out _);
        RealGame? quietest = null;
        long least = long.MaxValue;
        var report = new List<string>();
        for (int i = 0; i < Runs; i++)
        {
            var game = Run(classic, until, maxFrames, out long bytes, out int frames);
            report.Add($"{bytes} bytes over {frames} frames");
            if (bytes < least) (least, quietest) = (bytes, game);
        }
        return (quietest!, least, string.Join(", ", report));
    }

    private static RealGame Run(bool classic, Func<RealGame, bool> until, int maxFrames, out long bytes, out int frames)
    {
        var game = new RealGame(seed: 21).StartRun(classic);
        var bot = new SteeringBot();
        bytes = 0;
        frames = 0;
        for (; frames < maxFrames && !until(game); frames++)
        {
            game.Ship.isShield = true;
            bot.Steer(game.World, game.Ship.Entity);
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return game;
    }

    // Enemy kinds a run took from what loading prepared: each one's first sight happened in the run.
    private static List<string> KindsSeen(RealGame game)
    {
        var seen = new List<string>();
        foreach (var t in game.Left.enemy.Concat(game.Left.enemyFreestyle).Distinct())
        {
            if (t == null) continue;
            int count = Composition.PlayReserve.CountFor(Composition.PlayReserve.Peaks.First(p => p.Template == t.Name).Peak);
            if (game.World.Pool.PreparedCount(t) < count) seen.Add(t.Name);
        }
        return seen;
    }

    [Fact]
    public void A_classic_run_from_its_first_level_through_new_enemy_kinds_allocates_nothing()
    {
        // Level 6 (index 5) starts after the first kinds have come in: darts, mantas, scarabs and a line enemy.
        static bool Done(RealGame g) => g.Left.level >= 5;

        var (game, bytes, report) = Quietest(classic: true, Done, 60 * 120);

        Assert.True(Done(game), $"level {game.Left.level + 1} reached");
        var seen = KindsSeen(game);
        Assert.True(seen.Count >= 3, "kinds first seen in the run: " + string.Join(", ", seen));
        Assert.True(bytes == 0, $"{report} (kinds first seen: {string.Join(", ", seen)})");
    }

    [Fact]
    public void A_freestyle_run_from_its_start_allocates_nothing()
    {
        // Two minutes: the line enemies, their bullets, drops and effects all come in.
        static bool Done(RealGame g) => g.World.Time.Now > 120f;

        var (game, bytes, report) = Quietest(classic: false, Done, 60 * 150);

        var seen = KindsSeen(game);
        Assert.True(seen.Count >= 2, "kinds first seen in the run: " + string.Join(", ", seen));
        Assert.True(bytes == 0, $"{report} (kinds first seen: {string.Join(", ", seen)})");
    }
}

/// <summary>The first-sight allocation tests, run with no other test beside them.</summary>
[CollectionDefinition(nameof(FirstSightAllocationTests), DisableParallelization = true)]
public sealed class FirstSightAllocationCollection;
