/*
 * Checks that a wave table is validated in full before the game starts. Most cases call
 * WaveTableFile.Read directly, which returns the text, or null with a problem message; the last
 * one runs Program.Main in this process and expects exit status 2. Table builds a valid file of
 * 200 rows in which a test can spoil chosen ones.
 */
using System.Text;
using Starwake.Desktop;
using Data = Starwake.Game.Waves.Data;

namespace Starwake.Desktop.Tests.Host;

/// <summary>A wave table given with --wave-table is checked whole before the window opens.</summary>
public sealed class WaveTableFileTests : IDisposable
{
    /// <summary>
    /// The folder is created here at once, so Dispose can delete it without checking that it
    /// exists.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("starwake-waves-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static string Table(Func<int, string?>? lineAt = null)
    {
        var sb = new StringBuilder(Data.Header).Append('\n');
        for (int i = 0; i < 200; i++) sb.Append(lineAt?.Invoke(i) ?? "0,2,false,1,5,2,2").Append('\n');
        return sb.ToString();
    }

    public static TheoryData<string, string> BadTables => new()
    {
        { Table(i => i == 9 ? "0,2,maybe,1,5,2,2" : null), "line 11" },
        { Table(i => i == 0 ? "0,2,false,1,5,2,40" : null), "line 2" },
        { Table(i => i is 7 or 57 ? $"0,{int.MaxValue},false,1,5,2,2" : null), "lines 9 and 59" },
        { "idEnemy,count\n", "line 1" },
        { Data.Header + "\n" + string.Concat(Enumerable.Repeat("0,2,false,1,5,2,2\n", 50)), "50 rows" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_table_is_refused_with_the_line_at_fault(string text, string line)
    {
        Assert.Null(WaveTableFile.Read(Write("bad.csv", text), out var problem));
        Assert.Contains(line, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_over_the_size_cap_is_refused_unread_and_a_good_one_is_read_whole()
    {
        // The padding alone equals the cap, so the table pushes the file over it. Text after row
        // 200 is accepted below, so only the size can cause this refusal.
        var big = Write("big.csv", Table() + new string('#', (int)Data.MaxFileBytes));
        Assert.Null(WaveTableFile.Read(big, out var problem));
        Assert.Contains("bytes", problem, StringComparison.Ordinal);

        var good = Write("good.csv", Table() + "anything at all after the 200th row\n");
        Assert.Equal(File.ReadAllText(good), WaveTableFile.Read(good, out problem));
        Assert.Null(problem);
        // A missing file is reported through problem, not by an exception.
        Assert.Null(WaveTableFile.Read(Path.Combine(_dir, "missing.csv"), out problem));
        Assert.NotNull(problem);
    }

    [Fact]
    public void The_game_exits_with_status_2_before_opening_anything()
    {
        var bad = Write("bad.csv", Table(i => i == 3 ? "0,2,false,1,5,2" : null));
        var data = Path.Combine(_dir, "data");
        var saved = Console.Error;
        var err = new StringWriter();
        // Console.Error is shared by the whole process, so it is put back even if Main throws.
        Console.SetError(err);
        int status;
        try { status = Program.Main(["--wave-table", bad, "--data-dir", data]); }
        finally { Console.SetError(saved); }
        Assert.Equal(2, status);
        Assert.Contains("line 5", err.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(data)); // nothing was opened: not even the data folder
    }
}
