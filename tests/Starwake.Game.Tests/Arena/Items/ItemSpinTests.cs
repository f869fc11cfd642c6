/*
 * Checks that coins turn at one revolution a second from the moment they spawn, that recycling
 * ends the spin and resets the angle, and that the other items stay upright. Each test spawns a
 * still item away from the ship, so nothing collects it while frames pass. AssertSpins does the
 * measuring for both coin tests by adding up the turn frame by frame.
 */
using Starwake.Engine;
using Starwake.Game.Arena.Items;
using Starwake.Game.Composition.Templates.Items;

namespace Starwake.Game.Tests.Arena.Items;

public sealed class ItemSpinTests
{
    private static readonly Vec3 Away = new(2f, 3f, 0f);
    private const float DegreesPerFrame = 360f * ItemRig.Dt;

    [Theory]
    [InlineData(Item.Coin10)]
    [InlineData(Item.Coin200)]
    [InlineData(-1)] // the enemies' dropped coin
    public void Coins_turn_once_a_second_from_their_spawn(int kind)
    {
        var rig = new ItemRig();
        // The coin that enemies drop has no kind number, and ItemTemplates.Of gives null for -1,
        // so its template is taken directly.
        var template = kind < 0 ? ItemTemplates.Coin : ItemTemplates.Of(kind)!;
        var coin = ItemRig.Still(rig.Spawn(template, Away));

        AssertSpins(rig, coin);
    }

    [Fact]
    public void A_recycled_coin_stops_and_spins_afresh_at_its_next_spawn()
    {
        var rig = new ItemRig();
        var coin = ItemRig.Still(rig.Spawn(Item.Coin10, Away));
        // Twenty frames turn the coin by about 144°, so the zero angle after the respawn can only
        // come from a reset.
        rig.Frames(20);
        coin.GetComponent<Item>()!.DestroyItem();
        Assert.True(rig.IsPooled(coin));
        float stopped = coin.EulerAngles.Z;
        rig.Frames(10);
        Assert.Equal(stopped, coin.EulerAngles.Z);

        var again = ItemRig.Still(rig.Spawn(Item.Coin10, Away));
        Assert.Same(coin, again);
        Assert.Equal(0f, again.EulerAngles.Z);
        // One turn a second again, not two: the old spin did not survive the trip through the pool.
        AssertSpins(rig, again);
    }

    [Theory]
    [InlineData(Item.Health)]
    [InlineData(Item.Shield)]
    [InlineData(Item.LevelUp)]
    [InlineData(Item.Aim)]
    [InlineData(Item.Spread)]
    [InlineData(Item.Bomb)]
    [InlineData(Item.Laser)]
    [InlineData(Item.Magnet)]
    public void Other_items_do_not_spin(int kind)
    {
        var rig = new ItemRig();
        var item = ItemRig.Still(rig.Spawn(kind, Away));

        // One and a half seconds would leave a coin half a turn round; a whole number of seconds
        // would bring it back to 0 and hide a spin.
        rig.Run(1.5f);

        Assert.Equal(0f, item.EulerAngles.Z);
    }

    // The turn grows by exactly 7.2° a frame (360° a second at 50 frames a second) and starts within a frame of the spawn.
    private static void AssertSpins(ItemRig rig, Entity coin)
    {
        float total = 0f;
        float last = coin.EulerAngles.Z;
        int moving = 0;
        for (int i = 0; i < 80; i++)
        {
            rig.Frames(1);
            float now = coin.EulerAngles.Z;
            // Keeps the step positive across the wrap: from 356.4° to 3.6° the difference is
            // -352.8, which becomes 7.2.
            float step = ((now - last) % 360f + 360f) % 360f;
            if (step > 0.01f) moving++;
            // The first moving frame may cover only part of a step, so the exact size is required
            // from the second one on.
            if (moving > 1) Assert.Equal(DegreesPerFrame, step, 2);
            total += step;
            last = now;
        }
        Assert.InRange(moving, 79, 80);
        // Between 568.8° and 576°, more than a full turn, so the wrap is crossed during the
        // measurement.
        Assert.InRange(total, 79 * DegreesPerFrame - 0.1f, 80 * DegreesPerFrame + 0.1f);
    }
}
