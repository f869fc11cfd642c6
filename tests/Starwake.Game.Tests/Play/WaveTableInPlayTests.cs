/*
 * Builds small wave tables as text, boots a complete game on each one, and checks what the menu,
 * the log and the two spawners make of it. Table writes the CSV, Boot registers it under the
 * built-in asset name before the game starts, and a test then presses menu buttons and steps the
 * host. The last two tests skip the game and pass the text straight to Data.Check, which returns
 * null for an accepted table or a message naming the faulty lines.
 */
using System.Text;
using Starwake.Engine;
using Starwake.Game.Waves;

namespace Starwake.Game.Tests.Play;

/// <summary>Wave tables put in place of the built-in one, played (or refused) through the real menu.</summary>
public sealed class WaveTableInPlayTests
{
    private const string Row = "0,2,false,1,5,2,2";

    /// <summary>
    /// Writes the header and then the given number of rows. A null from lineAt, or no lineAt, falls
    /// back to Row, so a test spells out just the lines it wants to differ. Row i lands on line i +
    /// 2.
    /// </summary>
    private static string Table(int rows, Func<int, string?>? lineAt = null)
    {
        var sb = new StringBuilder(Data.Header).Append('\n');
        for (int i = 0; i < rows; i++) sb.Append(lineAt?.Invoke(i) ?? Row).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The table has to be registered before boot, because the game reads it while starting up.
    /// </summary>
    private static RealGame Boot(string table) => new(seed: 23, beforeBoot: w => w.Assets.Register(Data.AssetName, table));

    [Fact]
    public void A_malformed_line_after_the_200th_row_is_never_read_and_Classic_plays()
    {
        var game = Boot(Table(200) + "this,is,not,a,row\n1,2,3\n");
        Assert.Equal(100, game.Left.data!.LevelCount);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.False(RealGame.Shown(game.Ui.waveTableMessage?.Entity));
        game.StartRun();
        Assert.True(game.Host.StepUntil(() => game.World.FindComponents<Starwake.Game.Enemies.EnemyController>().Count > 0, 5f));
    }

    [Fact]
    public void A_malformed_line_within_the_table_is_reported_with_its_line_and_Classic_refuses_to_start()
    {
        // Row 11 sits on line 13 (the header is line 1, row 0 line 2).
        var game = Boot(Table(200, i => i == 11 ? "0,2,false,1,5,2" : null));
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("line 13", StringComparison.Ordinal));
        var message = game.Ui.waveTableMessage!;
        Assert.True(RealGame.Shown(message.Entity));
        Assert.Contains("line 13", message.Value, StringComparison.Ordinal);
        Assert.Contains("CLASSIC", message.Value, StringComparison.Ordinal);

        game.Ui.PressedButtonClassic();
        // Five seconds leave room for a delayed start, so the checks below show a refusal and not
        // merely a slow launch.
        game.Host.StepSeconds(5f);
        Assert.False(game.Ship.Entity.ActiveSelf);
        Assert.True(RealGame.Shown(game.Ui.mainPanel));
        Assert.False(RealGame.Shown(game.Ui.winPanel)); // no VICTORY with score 0
        Assert.False(game.Left.Entity.ActiveSelf);

        // Freestyle does not need the table.
        game.Ui.PressedButtonFreestyle();
        Assert.True(game.Host.StepUntil(() => game.Ship.Entity.ActiveSelf, 5f));
    }

    [Fact]
    public void A_table_of_fewer_rows_plays_what_it_has_and_logs_its_row_count()
    {
        var game = Boot(Table(120));
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("120 rows of 200", StringComparison.Ordinal));
        // The split fits blocks of 50 rows that alternate between the sides: rows 0-49 and 100-119
        // give the right side 70, rows 50-99 give the left side 50.
        Assert.Equal(70, game.Right.data!.LevelCount);
        Assert.Equal(50, game.Left.data!.LevelCount);
        Assert.False(RealGame.Shown(game.Ui.waveTableMessage?.Entity));
        game.StartRun();
        Assert.True(game.Host.StepUntil(() => game.World.FindComponents<Starwake.Game.Enemies.EnemyController>().Count > 0, 5f));
    }

    /// <summary>
    /// The right side takes the first rows, so 30 rows leave the left side empty. With 0 rows both
    /// sides are empty and the message names the right one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void A_table_with_no_level_for_one_side_is_told_on_the_menu_and_Classic_refuses_to_start(int rows)
    {
        var game = Boot(Table(rows));
        Assert.True(RealGame.Shown(game.Ui.waveTableMessage!.Entity));
        Assert.Contains(rows == 0 ? "no level for the right side" : "no level for the left side", game.Ui.waveTableMessage.Value, StringComparison.Ordinal);
        game.Ui.PressedButtonClassic();
        game.Host.StepSeconds(5f);
        Assert.False(game.Ship.Entity.ActiveSelf);
        Assert.False(RealGame.Shown(game.Ui.winPanel));
    }

    [Theory]
    [InlineData(5, "0,2,false,1,5,2", "line 7")] // a row one value short
    [InlineData(0, "0,-2,false,1,5,2,2", "line 2")] // a count below 0: playable only as a rejected row, refused here
    [InlineData(3, "0,2,false,1,5,9,2", "line 5")] // placement rule outside 0-5
    public void The_strict_check_names_the_first_faulty_line(int row, string line, string expected)
    {
        var problem = Data.Check(Table(200, i => i == row ? line : null));
        Assert.NotNull(problem);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_strict_check_refuses_a_level_whose_two_counts_overflow_and_passes_the_built_in_table()
    {
        // Each count fits an int by itself; only the sum of the two sides' counts for the same
        // level overflows.
        var big = $"0,{int.MaxValue},false,1,5,2,2";
        // Level 3: the right side's row 2 and the left side's row 52.
        var problem = Data.Check(Table(200, i => i is 2 or 52 ? big : null));
        Assert.NotNull(problem);
        Assert.Contains("lines 4 and 54", problem, StringComparison.Ordinal);
        // The partner row needs a count of 0 here: int.MaxValue + 0 still fits, while the 2 in Row
        // would overflow.
        Assert.Null(Data.Check(Table(200, i => i == 2 ? big : i == 52 ? "0,0,false,1,5,2,2" : null)));

        var builtIn = File.ReadAllText(System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "data", "data.csv"));
        Assert.Null(Data.Check(builtIn));
    }
}
