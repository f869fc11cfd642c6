/*
 * Boots the game with a level table built for the test and checks where a formation's enemies are
 * sent. The table is registered before boot, the run is started with the ship switched off, and
 * each enemy's slot is collected while the host steps. The collected slots must lie inside the
 * field, differ from one another and be centred on x = 0.
 */
using System.Text;
using Starwake.Engine;
using Starwake.Game.Enemies;
using Starwake.Game.Waves;

namespace Starwake.Game.Tests.Play;

public sealed class FormationTests
{
    /// <summary>A 200-row table whose first level is a formation row of <paramref name="perSide"/> enemies on each side.</summary>
    internal static string TableWithFirstLevel(string row)
    {
        var sb = new StringBuilder(Data.Header).Append('\n');
        // Rows 0 and 50 are the first level of the right and the left spawner, so both sides get
        // the same row; perSide = 3 gives 6 enemies.
        for (int i = 0; i < 200; i++) sb.Append(i is 0 or 50 ? row : "0,0,false,1,5,0,-1").Append('\n');
        return sb.ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_formation_of_any_count_from_one_to_eight_per_side_is_laid_out_inside_the_field(int perSide)
    {
        var game = new RealGame(seed: 19, beforeBoot: w => w.Assets.Register(Data.AssetName, TableWithFirstLevel($"0,{perSide},true,0.3,1.5,2,13")));
        game.StartRun();
        game.Ship.Entity.SetActive(false); // no guns: every enemy lives to take its slot
        var slots = new Dictionary<EnemyController, Vec3>();
        // Polled between steps. A zero slot means none given yet, and keying by enemy keeps
        // repeated polls from counting one twice.
        bool AllInSlots()
        {
            foreach (var e in game.World.FindComponents<EnemyController>())
                if (e.posOfQueue != Vec3.Zero) slots[e] = e.posOfQueue;
            return slots.Count == 2 * perSide;
        }
        // The limit grows with the count, as enemies arrive one after another: 8 per side get 14
        // s.
        Assert.True(game.Host.StepUntil(AllInSlots, 6f + perSide), $"{slots.Count} of {2 * perSide} enemies took a slot");

        var any = slots.Keys.First();
        float halfWidth = any.width / 2f, halfHeight = any.height / 2f;
        foreach (var (enemy, slot) in slots)
        {
            Assert.InRange(slot.X, -halfWidth + 0.5f - 1e-3f, halfWidth - 0.5f + 1e-3f);
            Assert.InRange(slot.Y, -halfHeight + 0.5f, halfHeight - 1f + 1e-3f);
        }
        Assert.Equal(slots.Count, slots.Values.Distinct().Count());
        // The rows are centred: the formation's middle is the field's middle.
        Assert.Equal(0f, slots.Values.Average(s => s.X), 3);
    }
}
