/*
 * Checks where laser beams start and end, and whom they hurt, in the real game scene. Two tests
 * wait for a Hammer's beam to switch on, once beside the ship and once in line with it; the third
 * gives the ship its own laser and holds an enemy above the field, then inside it. The drawn line
 * is read as two points, 0 at the muzzle and 1 at the far end, and only after frames have been
 * stepped, since the beam follows the entities as the host runs.
 */
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Play;

public sealed class LaserBeamInPlayTests
{
    [Fact]
    public void A_Hammer_beam_that_misses_the_ship_is_drawn_down_to_its_full_length_and_follows_its_enemy()
    {
        var game = new RealGame(seed: 7).StartRun().QuietField();
        var ship = game.Ship;
        ship.AddShield();
        // Two units to the side, the beam passes the ship and nothing cuts it short.
        var hammer = game.PlaceEnemy(EnemyTemplates.Hammer, new Vec3(ship.Entity.Position.X + 2f, 3f, 0f), hp: 1000f);
        var beam = hammer.Entity.GetComponentInChildren<LaserBeam>()!;
        Assert.True(game.Host.StepUntil(() => beam.LaserOn, 6f));
        game.Host.StepSeconds(0.4f);

        // Reads the muzzle afresh on each call, so the second call compares the line with the
        // place the enemy has moved to.
        void AssertDrawnFromMuzzleDown()
        {
            var muzzle = beam.rayBeginPos!.Position;
            Assert.True(beam.Line!.Visible);
            Vec3 a = beam.Line.GetPosition(0), b = beam.Line.GetPosition(1);
            Assert.Equal(muzzle.X, a.X, 3);
            Assert.Equal(muzzle.Y, a.Y, 3);
            Assert.Equal(muzzle.X, b.X, 3);
            // Down to its full length, measured from the laser entity.
            Assert.Equal(beam.Entity.Position.Y - beam.maxLaserSize, b.Y, 2);
        }
        AssertDrawnFromMuzzleDown();

        // The enemy flies on; the beam goes with it.
        hammer.Entity.Position = new Vec3(ship.Entity.Position.X - 1.5f, 2f, 0f);
        game.Host.StepFrames(2);
        Assert.True(beam.LaserOn);
        AssertDrawnFromMuzzleDown();
    }

    [Fact]
    public void A_Hammer_beam_ends_on_the_ship_it_touches_and_hurts_it()
    {
        var game = new RealGame(seed: 7).StartRun().QuietField();
        var ship = game.Ship;
        var hammer = game.PlaceEnemy(EnemyTemplates.Hammer, new Vec3(ship.Entity.Position.X, 3f, 0f), hp: 1000f);
        var beam = hammer.Entity.GetComponentInChildren<LaserBeam>()!;
        Assert.True(game.Host.StepUntil(() => beam.LaserOn, 6f));
        // Taken once the beam is on and with no shield added, so that the beam's damage shows
        // within the next three frames.
        float hp = ship.preHP;
        game.Host.StepFrames(3);
        Assert.True(ship.preHP < hp);
        float end = beam.Line!.GetPosition(1).Y;
        // The beam comes from above and stops at the ship's near side, so its end lies between the
        // ship's centre and one unit over it.
        Assert.InRange(end, ship.Entity.Position.Y, ship.Entity.Position.Y + 1f);
    }

    [Fact]
    public void The_ship_beam_ends_at_the_top_of_the_field_and_burns_only_what_is_on_screen()
    {
        var game = new RealGame(seed: 7).StartRun().QuietField();
        var ship = game.Ship;
        ship.AddShield();
        // The orthographic size is half the height of the view, which is the top edge's Y as long
        // as the camera is centred on y = 0.
        float top = Camera.Of(game.World).OrthographicSize;
        // One enemy waiting above the field, in line with the ship, as the spawners' enemies do before they come in.
        var waiting = game.PlaceEnemy(EnemyTemplates.Dart, new Vec3(ship.Entity.Position.X, top + 0.6f, 0f), hp: 50f);
        ship.AddLaser();
        var beam = ship.laser!.GetComponent<LaserBeam>()!;
        // Hit points show whether the waiting enemy was burnt, and the coins whether anything was
        // shot down for a reward.
        int coins = ship.coin;
        game.Host.StepSeconds(2f);
        Assert.True(beam.LaserOn);
        Assert.Equal(50f, waiting._Hp);
        Assert.Equal(coins, ship.coin);
        Assert.Equal(top, beam.Line!.GetPosition(1).Y, 2);

        // The same enemy inside the field is burnt.
        waiting.Entity.Position = new Vec3(ship.Entity.Position.X, top - 1f, 0f);
        game.Host.StepSeconds(0.5f);
        Assert.True(waiting._Hp < 50f);
    }
}
