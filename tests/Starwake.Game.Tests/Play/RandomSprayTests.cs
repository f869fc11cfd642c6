/*
 * Fires an evenly distributed random spray 40 times and checks how its bullets spread around the
 * aim. Fire sets up the scene and records each bullet's angle, as an offset from the centre,
 * through the pattern world's shot observer. The test then sorts the offsets into four equal
 * quarters and checks them for each firing and over all firings together.
 */
using Starwake.Engine;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Play;

/// <summary>Random sprays fired in the real scene with the game's own bullets, many times over.</summary>
public sealed class RandomSprayTests
{
    /// <summary>
    /// In degrees: the spray covers 140 to 220, which is an offset of -40 to 40 from its centre.
    /// </summary>
    private const float Centre = 180f, Range = 80f;
    private const int Firings = 40;

    private static List<List<float>> Fire(int n)
    {
        var game = new RealGame(seed: 17).StartRun().QuietField();
        game.Ship.AddShield();
        var gun = game.World.CreateEntity("SprayGun");
        gun.Position = new Vec3(0f, 3f, 0f);
        var spray = EnemyShots.Add(gun, new RandomShot
        {
            _RandomCenterAngle = Centre, _RandomRangeSize = Range, _RandomSpeedMin = 1.6f, _RandomSpeedMax = 3f,
            _RandomDelayMin = 0f, _RandomDelayMax = 0f, _EvenlyDistribute = true,
        }, EnemyBullets.MagentaSmall, 2f, n);
        var firings = new List<List<float>>();
        // The ship's guns fire pattern bullets too: only the spray's own count.
        PatternWorld.Of(game.World).ShotObserver = (b, _, angle) =>
        {
            if (b.Entity.Tag == Starwake.Game.Player.PlaneController.EnemyBulletTag) firings[^1].Add(Mathf.DeltaAngle(Centre, angle));
        };
        for (int i = 0; i < Firings; i++)
        {
            // Added before the shot, because the observer writes into the last list.
            firings.Add(new List<float>());
            spray.Shot();
            game.Host.StepFrames(2);
            // With both delays at zero the spray must be over within two frames; otherwise late
            // bullets would land in the next firing's list.
            Assert.False(spray._Shooting);
            game.Ui.ClearField();
        }
        return firings;
    }

    /// <summary>
    /// Each quarter is 20 degrees wide: an offset of -40 gives 0 and -15 gives 1. The far edge, 40,
    /// would give 4 and is clamped to 3.
    /// </summary>
    private static int QuarterOfOffset(float offset) => Math.Clamp((int)MathF.Floor((offset + Range / 2f) / (Range / 4f)), 0, 3);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(16)]
    public void Each_quarter_gets_its_share_and_the_spray_is_centred_on_its_aim(int n)
    {
        var firings = Fire(n);
        // Sums each quarter over the 40 firings. For n = 7 that is 280 bullets, 70 expected in
        // each quarter, with a tolerance of 0.5 + 3.5 = 4.
        var total = new int[4];
        foreach (var f in firings)
        {
            Assert.Equal(n, f.Count);
            var counts = new int[4];
            foreach (var a in f) counts[QuarterOfOffset(a)]++;
            // The bounds are n / 4 rounded down and up: 6 bullets give 1 or 2 in a quarter, 3
            // bullets give 0 or 1.
            Assert.All(counts, c => Assert.InRange(c, n / 4, (n + 3) / 4));
            if (n % 4 == 0) Assert.All(counts, c => Assert.Equal(n / 4, c));
            for (int q = 0; q < 4; q++) total[q] += counts[q];
        }
        // Over many firings every quarter gets the same number of bullets, so the spray aims where it is pointed.
        Assert.All(total, t => Assert.Equal(Firings * n / 4f, t, 0.5f + Firings * n / 4f * 0.05f));
        // Even quarters could still lean to one side within their 20 degrees, so the mean offset
        // is held to 4 degrees as well.
        float mean = firings.SelectMany(f => f).Average();
        Assert.InRange(mean, -4f, 4f);
    }
}
