/*
 * Compares text snapshots of the game taken before a pause, after 300 paused frames and after 30
 * resumed ones. Arrange starts the run, brings one hazard to the middle of its action and returns
 * a function that reads the live state each time it is called. The test then pauses, steps and
 * resumes through the game's own UI calls. The first two snapshots must be equal and the last must
 * differ, which proves that the hazard really was in motion.
 */
using System.Globalization;
using System.Text;
using Starwake.Engine;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Patterns;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Play;

/// <summary>
/// The pause screen stops the game: for every kind of hazard in play, pausing in the middle of its action and
/// waiting changes nothing of what the player can see or lose.
/// </summary>
public sealed class PauseFreezesPlayTests
{
    /// <summary>
    /// Each name must have a case of the same spelling in Arrange, which throws for one it does not
    /// know.
    /// </summary>
    public static TheoryData<string> Hazards => new()
    {
        "enemy laser on the ship",
        "ship laser on an enemy",
        "touch steering",
        "waving bullets",
        "waves in flight",
        "power-up countdown",
        "electric pylons",
    };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void Pausing_mid_action_changes_nothing_until_resumed(string hazard)
    {
        var game = new RealGame(seed: 5);
        Func<string> snapshot = Arrange(game, hazard);

        game.Ui.OnPauseGame();
        Assert.Equal(0f, game.World.Time.TimeScale);
        string before = snapshot();
        // Keep the finger moving, as a player would while the pause screen is open.
        void Frames(int n)
        {
            // Only a held pointer is moved, so this matters to the touch steering case, which
            // leaves its finger down. The path is an oval around (0, -1), 2 units to each side and
            // 1 up and down; a round takes about 126 frames, so the 300 paused frames go round
            // more than twice.
            for (int i = 0; i < n; i++)
            {
                if (game.Host.PointerHeld) game.Host.PointerMove(game.ScreenOf(new Vec2(MathF.Sin(i * 0.05f) * 2f, -1f + MathF.Cos(i * 0.05f))));
                game.Host.Step();
            }
        }
        Frames(300);
        Assert.Equal(before, snapshot());

        game.Ui.OnResumeGame();
        Frames(30);
        Assert.NotEqual(before, snapshot()); // the action was real: it goes on once time runs again
    }

    private static Func<string> Arrange(RealGame game, string hazard)
    {
        var world = game.World;
        var ship = game.Ship;
        switch (hazard)
        {
            case "enemy laser on the ship":
            {
                game.StartRun().QuietField();
                ship.AddShield(); // nothing else may hurt it here: the shield is taken down as the beam is about to land
                var hammer = game.PlaceEnemy(EnemyTemplates.Hammer, new Vec3(ship.Entity.Position.X, 2.5f, 0f), hp: 1000f);
                var beam = hammer.Entity.GetComponentInChildren<LaserBeam>()!;
                Assert.True(game.Host.StepUntil(() => beam.LaserOn, 6f));
                ship.isShield = false;
                ship.SetShield();
                // Waiting for the first loss of hit points puts the pause in the middle of the
                // burning, not just before it.
                float hp = ship.preHP;
                Assert.True(game.Host.StepUntil(() => ship.preHP < hp, 1f));
                return () => F(ship.preHP);
            }
            case "ship laser on an enemy":
            {
                game.StartRun().QuietField();
                ship.AddShield();
                var dart = game.PlaceEnemy(EnemyTemplates.Dart, new Vec3(ship.Entity.Position.X, 1.5f, 0f), hp: 1000f);
                ship.AddLaser();
                // One point or more of the 1000 must be gone, so the laser is already burning the
                // enemy when the pause comes.
                Assert.True(game.Host.StepUntil(() => dart._Hp < 999f, 3f));
                return () => F(dart._Hp);
            }
            case "touch steering":
            {
                // Set before the run starts, so that the run is played with touch steering from
                // its first frame.
                world.Prefs.SetInt(PrefKeys.Move, MoveScheme.Touch);
                game.StartRun().QuietField();
                var p = ship.Entity.Position;
                // The press only sets the finger down, below the ship; the move of half a unit in
                // the next frame is what steers. The pointer is not released, so the steering is
                // still going on when the game is paused.
                game.Host.PointerPress(game.ScreenOf(new Vec2(p.X, p.Y - 1f)));
                game.Host.Step();
                game.Host.PointerMove(game.ScreenOf(new Vec2(p.X + 0.5f, p.Y - 1f)));
                game.Host.Step();
                Assert.NotEqual(p.X, ship.Entity.Position.X);
                return () => V(ship.Entity.Position);
            }
            case "waving bullets":
            {
                game.StartRun().QuietField();
                ship.AddShield();
                var gun = world.CreateEntity("WavingGun");
                gun.Position = new Vec3(0f, 3.5f, 0f);
                var shot = EnemyShots.Add(gun, new SinWaveBulletNwayShot { _WayNum = 3, _BetweenAngle = 20f, _WaveRangeSize = 90f, _WaveSpeed = 12f, _NextLineDelay = 0.3f },
                    EnemyBullets.MagentaSmall, 0.6f, 4);
                shot.Shot();
                game.Host.StepSeconds(0.8f);
                Assert.NotEmpty(world.FindAllWithTag(PlaneController.EnemyBulletTag));
                return () => Bullets(world);
            }
            case "waves in flight":
            {
                game.StartRun();
                ship.AddShield();
                // The field is not quieted here, because the spawners' own waves are what is
                // tested. Three enemies and one more second make sure that there is movement to
                // freeze.
                Assert.True(game.Host.StepUntil(() => world.FindComponents<EnemyController>().Count >= 3, 10f));
                game.Host.StepSeconds(1f);
                // The shot clock is part of the snapshot, so a clock that runs on during the pause
                // fails the test even if nothing on screen moves.
                return () => string.Join(" ", world.FindComponents<EnemyController>().Select(e => V(e.Entity.Position) + A(e.Entity)))
                    + Bullets(world) + "clock " + F(ShotClock.Of(world).FrameCount);
            }
            case "power-up countdown":
            {
                game.StartRun().QuietField();
                ship.AddAimItem();
                ship.StartAimCountDown();
                game.Host.StepSeconds(1f);
                return () => F(game.Ui.countDownAim!.FillAmount) + " aim " + ship.isAim;
            }
            case "electric pylons":
            {
                game.StartRun().QuietField();
                ship.AddShield();
                var (_, pylons) = ElectricHazardInPlayTests.Dreadnought(game);
                // With one pylon on, a cycle is under way; the snapshot holds each pylon's cycle
                // time as well as its state, so a running timer shows before any pylon switches.
                Assert.True(game.Host.StepUntil(() => pylons.Any(p => p.IsOn), 6f));
                return () => string.Join(" ", pylons.Select(p => F(p.CycleTime) + (p.IsOn ? " on" : " off")));
            }
        }
        throw new ArgumentException(hazard);
    }

    private static string Bullets(World world)
    {
        // A bullet that appears, vanishes, moves or turns changes this text. The order of the
        // search is part of it too, so it must stay the same between two snapshots of a frozen
        // game.
        var sb = new StringBuilder();
        foreach (var b in world.FindAllWithTag(PlaneController.EnemyBulletTag)) sb.Append(V(b.Position)).Append(A(b)).Append(' ');
        return sb.ToString();
    }

    /// <summary>
    /// The round-trip format keeps the whole value, so even the smallest drift makes two snapshots
    /// differ; a rounded text would hide it.
    /// </summary>
    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
    private static string V(Vec3 v) => $"({F(v.X)},{F(v.Y)})";
    private static string A(Entity e) => "@" + F(e.EulerAngles.Z);
}
