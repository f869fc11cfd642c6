/*
 * Covers the wave table from text to levels: Data.Parse, the loaders that split the rows between
 * the two spawners, and the content of the shipped data.csv. Malformed text throws with a line
 * number, whereas a row with values out of range is logged, listed in Rejected and kept. The
 * loader tests go through WaveRig; the others call Data.Parse directly.
 */
using Starwake.Engine;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Waves;

namespace Starwake.Game.Tests.Waves;

public sealed class WaveTableTests
{
    // Row i carries i in idEnemy and count, so every copied entry names its asset row.
    private static string Numbered(int rows) => WaveRig.Table(rows, i => $"{i},{i},{(i % 2 == 0 ? "true" : "false")},1.5,{i + 1}.25,{i % 6},{i % 16}");

    [Theory]
    [InlineData(200, 100, 100)]
    [InlineData(250, 100, 100)]
    [InlineData(120, 70, 50)]
    [InlineData(60, 50, 10)]
    public void Loaders_copy_their_blocks_of_fifty(int rows, int rightLevels, int leftLevels)
    {
        // Rows are dealt in blocks of fifty: right, left, right, left. With 120 rows the right
        // side gets 50 + 20 and the left 50; with 250 rows those past 200 are ignored.
        var rig = new WaveRig(Numbered(rows));
        var right = rig.Right.data!;
        var left = rig.Left.data!;
        Assert.Equal(rightLevels, right.LevelCount);
        Assert.Equal(leftLevels, left.LevelCount);
        foreach (var d in new[] { right, left })
        {
            int n = d.count.Count;
            // The columns are parallel lists indexed by level, so a length mismatch would pair
            // values from different rows.
            Assert.All(new[] { d.idEnemy.Count, d.isQueue.Count, d.timeDelay.Count, d.speedMove.Count, d.typePath.Count, d.path.Count }, c => Assert.Equal(n, c));
        }
        for (int k = 0; k < rightLevels; k++)
        {
            // The right side skips the left's block: level 49 is row 49, but level 50 is row 100.
            int row = k < 50 ? k : k + 50;
            Assert.Equal(row, right.idEnemy[k]);
            Assert.Equal(row, right.count[k]);
            Assert.Equal(row % 2 == 0, right.isQueue[k]);
            Assert.Equal(row + 1.25f, right.speedMove[k]);
            Assert.Equal(row % 6, right.typePath[k]);
            Assert.Equal(row % 16, right.path[k]);
        }
        for (int k = 0; k < leftLevels; k++) Assert.Equal(k < 50 ? k + 50 : k + 100, left.idEnemy[k]);
        if (rows >= 200)
        {
            Assert.Equal(50, left.idEnemy[0]);
            Assert.Equal(150, left.idEnemy[50]);
            Assert.Equal(100, right.idEnemy[50]);
            Assert.Equal(199, left.idEnemy[99]);
        }
    }

    [Theory]
    [InlineData("idEnemy,count,isQueue,timeDelay,speedMove,path,typePath\n0,1,false,1,1,0,-1\n", 1)]
    [InlineData("idEnemy,count,isQueue,timeDelay,speedMove,typePath,path\n0,1,false,1,1,0,-1\n0,1,false,1,1,0\n", 3)]
    [InlineData("idEnemy,count,isQueue,timeDelay,speedMove,typePath,path\n0,1,false,1,1,0,-1\n\n0,x,false,1,1,0,-1\n", 4)]
    [InlineData("idEnemy,count,isQueue,timeDelay,speedMove,typePath,path\n0,1,maybe,1,1,0,-1\n", 2)]
    [InlineData("idEnemy,count,isQueue,timeDelay,speedMove,typePath,path\n0,1,false,1,NaN,0,-1\n", 2)]
    [InlineData("", 1)]
    public void Malformed_text_fails_naming_its_line_and_leaves_the_loaders_empty(string text, int line)
    {
        var ex = Assert.Throws<WaveTableException>(() => Data.Parse(text));
        Assert.Equal(line, ex.Line);
        Assert.Contains($"line {line}", ex.Message);

        // Inside the game the same text must not throw: the loaders log the error and end up with
        // no levels.
        var rig = new WaveRig(text);
        Assert.Equal(0, rig.Left.data!.LevelCount);
        Assert.Equal(0, rig.Right.data!.LevelCount);
        Assert.True(rig.Log.Contains($"line {line}"));
    }

    [Theory]
    [InlineData("0,1,false,1,1,6,-1", "typePath 6")]
    [InlineData("0,1,false,1,1,2,16", "path 16")]
    [InlineData("0,1,false,1,1,3,-1", "path -1 needs typePath 0")]
    [InlineData("-1,1,false,1,1,0,-1", "idEnemy -1")]
    [InlineData("0,-2,false,1,1,0,-1", "count -2")]
    [InlineData("0,1,false,0,1,0,-1", "timeDelay 0")]
    public void Rows_outside_the_ranges_are_logged_with_their_line_and_kept_in_place(string bad, string reason)
    {
        string text = WaveRig.Table(200, i => i == 3 ? bad : "0,1,false,1,2,0,-1");
        var log = new CaptureLogSink();
        var world = new World(new WorldOptions { Seed = 1 });
        world.Log.AddSink(log);
        var data = Data.Parse(text, world.Log);
        Assert.Equal(200, data.list.Count);
        // Rejected holds row indexes, not line numbers. The bad row stays in the list, since
        // removing it would move each later row to another level or side.
        Assert.Equal([3], data.Rejected);
        Assert.True(log.Contains("line 5 rejected"));
        Assert.True(log.Contains(reason));
    }

    [Fact]
    public void The_shipped_table_is_a_full_playable_game()
    {
        var dir = System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "data", "data.csv");
        var data = Data.Parse(File.ReadAllText(dir));
        Assert.Equal(200, data.list.Count);
        Assert.Empty(data.Rejected);
        int templates = new EnemyTemplates().Classic.Length;
        Assert.All(data.list, r => Assert.InRange(r.idEnemy, 0, templates - 1));

        // Levels as each side plays them.
        EnemyInfo R(int k) => data.list[k < 50 ? k : k + 50];
        // Gives the left side's row by the same block layout the loaders use: level 0 is row 50
        // and level 50 is row 150.
        EnemyInfo L(int k) => data.list[k < 50 ? k + 50 : k + 100];
        var sets = new HashSet<int>();
        var rules = new HashSet<int>();
        for (int k = 0; k < 99; k++)
        {
            foreach (var r in new[] { R(k), L(k) })
            {
                if (r.count > 0) { sets.Add(r.path); rules.Add(r.typePath); }
                // Template numbers are grouped: bosses run from FirstBoss up to, but not
                // including, FirstLine, and line enemies follow.
                bool boss = r.idEnemy is >= EnemyTemplates.FirstBoss and < EnemyTemplates.FirstLine;
                // This applies even to a row with count 0, so a boss number may not stand in an
                // idle row.
                if (boss) Assert.True(r.path >= 0 && r.count == 1, $"boss row of level {k + 1} needs a path and one boss");
                if (r.isQueue && r.count > 0) Assert.True(r.count >= 8, $"formation of level {k + 1} sends {r.count}");
                bool line = r.idEnemy >= EnemyTemplates.FirstLine;
                // Apart from bosses, line enemies must have no path and the others must have one.
                if (r.count > 0 && !boss) Assert.Equal(line, r.path < 0);
            }
            bool bossLevel = IsBoss(R(k)) || IsBoss(L(k));
            // Bosses come on every tenth level, so k = 9 is level 10, and additionally on level 99
            // (k = 98).
            Assert.Equal((k + 1) % 10 == 0 || k == 98, bossLevel);
        }
        // The range runs from -1 to 15: no path, plus each of the sixteen sets, so no set goes
        // unused.
        Assert.Equal(Enumerable.Range(-1, 17), sets.Order());
        Assert.Equal(Enumerable.Range(0, 6), rules.Order());

        // Calm start, then more enemies sent faster toward the end.
        double Density(int from, int to) => Enumerable.Range(from, to - from)
            .Where(k => !IsBoss(R(k)) && !IsBoss(L(k)))
            .Average(k => (R(k).count + L(k).count) / (double)Math.Max(0.3f, Math.Min(R(k).timeDelay, L(k).timeDelay)));
        Assert.True(R(0).count + L(0).count <= 4);
        // Density divides both sides' enemies by the shorter delay, taken as at least 0.3 s:
        // counts 3 and 2 with delays 0.5 and 1 give 5 / 0.5 = 10. Boss levels are left out because
        // their single enemy would pull the average down.
        Assert.True(Density(0, 20) < Density(40, 60));
        Assert.True(Density(40, 60) < Density(79, 98));
        Assert.True(R(97).timeDelay < R(0).timeDelay);
    }

    /// <summary>
    /// The count check matters here: a row that sends nobody does not make its level a boss level.
    /// </summary>
    private static bool IsBoss(EnemyInfo r) => r.count > 0 && r.idEnemy is >= EnemyTemplates.FirstBoss and < EnemyTemplates.FirstLine;
}
