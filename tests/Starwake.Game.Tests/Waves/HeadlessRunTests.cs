/*
 * Plays whole runs of the built game scene without a display, to catch faults that only appear
 * when waves, enemies, ship and screens work together. The nested Game class builds the world,
 * starts a run through the game-over panel's restart handler, and then alternates bot steering
 * with one host frame. A dead ship is revived on the spot, so a run ends only by its time limit or
 * by the condition given to Play. The tests then read levels, coins and the captured log.
 */
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Session;
using Starwake.Game.Waves;

namespace Starwake.Game.Tests.Waves;

/// <summary>
/// The real game scene from the game's own builder (spawners, templates, wave table, ship, screens and run state), played by a steering bot that follows the lowest
/// enemy and sidesteps the bullets coming at it.
/// </summary>
public sealed class HeadlessRunTests
{
    private sealed class Game
    {
        public readonly World World;
        public readonly HeadlessHost Host;
        public readonly CaptureLogSink Log = new();
        public readonly UIManager Ui;
        public readonly PlaneController Ship;
        public readonly (GenEnemy Left, GenEnemy Right) Waves;
        public int Revivals;
        private readonly SteeringBot _bot = new();

        public Game(int mode)
        {
            var prefs = PrefStore.InMemory();
            // The mode has to be stored before the scene is built, so that the scene and the
            // restart find it in the preferences.
            prefs.SetInt("Mode", mode);
            var content = System.IO.Path.Combine(AppContext.BaseDirectory, "Content");
            // Exceptions thrown in component hooks are rethrown, so they fail the test instead of
            // ending up only in the log.
            World = new World(new WorldOptions { Seed = 21, RethrowHookExceptions = true, Prefs = prefs, ContentRoot = content });
            World.Log.AddSink(Log);
            Host = new HeadlessHost(World, 1f / 60f);
            var session = new GameScenes().BuildGameSceneNow(World);
            Ui = session.Screens!;
            Ship = session.Ship!;
            Waves = ((GenEnemy)Ui.genEnemy_Left!, (GenEnemy)Ui.genEnemy_Right!);
            Host.Step();
            Ui.check = false;
            Ui.RestartBtnGameOverPanel();
        }

        public void Play(float seconds, Func<bool>? until = null)
        {
            // The limit counts game time: 900 s is 54,000 frames. The condition is checked before
            // each frame, so play stops without an extra step once it holds.
            int frames = (int)(seconds * 60f);
            for (int i = 0; i < frames && !(until?.Invoke() ?? false); i++)
            {
                // Steering comes first, so the frame is simulated with the ship already at its new
                // place.
                Steer();
                Host.Step();
                // Both conditions are needed: health at zero and the ship switched off. Reviving
                // on health alone could act while the ship is still active.
                if (Ship.preHP <= 0f && !Ship.Entity.ActiveSelf)
                {
                    // The rewarded video: the same run goes on.
                    Revivals++;
                    Ship.HoiSinh(true);
                }
            }
        }

        private void Steer() => _bot.Steer(World, Ship.Entity);
    }

    [Fact]
    public void A_classic_run_gets_past_the_first_boss()
    {
        var game = new Game(0);
        // Levels count from 0 and the first boss is on index 9, so reaching 10 means that boss
        // level was passed.
        game.Play(900f, () => game.Waves.Left.level >= 10);
        Assert.True(game.Waves.Left.level >= 10, $"reached level {game.Waves.Left.level + 1} with {game.Revivals} revivals, {game.Ship.coin} coins");
        Assert.Equal(game.Waves.Left.level, game.Waves.Right.level);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("rejected", StringComparison.Ordinal));
        Assert.True(game.Ship.coin > 500, $"{game.Ship.coin} coins");
        Console.WriteLine($"Classic bot: level {game.Waves.Left.level + 1} at {game.World.Time.Now:0} s, {game.Revivals} revivals, {game.Ship.coin} coins");
    }

    [Fact]
    public void A_freestyle_run_lasts_a_minute_without_errors()
    {
        var game = new Game(1);
        game.Play(60f);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        int sent = game.Waves.Left.Entity.ChildCount + game.Waves.Right.Entity.ChildCount;
        Assert.True(sent >= 4, $"{sent} enemies made");
        Assert.True(game.Ship.coin > 0);
        // The speed-up counts from the routine's start (a revival here goes on with the same routine).
        var left = game.Waves.Left;
        Assert.True(left.speedMove < 3f, $"speed {left.speedMove}, start {left.startTime}, now {game.World.Time.Now}, revivals {game.Revivals}");
        // speedMove keeps the value of the latest send, while the formula falls with time, so its
        // present value is a lower bound. After 60 s that is about 2.7; the 0.02 absorbs small
        // timing differences.
        Assert.InRange(left.speedMove, GenEnemy.FreestyleSpeed(game.World.Time.Now - left.startTime) - 0.02f, 3f);
    }
}
