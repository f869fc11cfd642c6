using System.Globalization;
using Starwake.Engine;

namespace Starwake.Game.Waves;

/// <summary>
/// The wave asset "data": the rows of the wave table. Ships as the CSV text Content/data/data.csv with the header
/// <c>idEnemy,count,isQueue,timeDelay,speedMove,typePath,path</c>. Only the first <see cref="RowsRead"/> rows are read;
/// lines after them are not even parsed. A malformed line among them fails the table (the error names its line); a
/// well-formed row whose values lie outside the game's ranges is kept in place, so later levels do not shift, but
/// marked as rejected: the spawner counts its enemies down without sending them.
/// </summary>
public sealed class Data
{
    /// <summary>Name under which the asset is looked up.</summary>
    public const string AssetName = "data";

    /// <summary>Rows the game reads: four blocks of fifty. Lines after them are never parsed.</summary>
    public const int RowsRead = 200;

    /// <summary>Largest wave table file accepted from the command line, in bytes.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>The exact header line.</summary>
    public const string Header = "idEnemy,count,isQueue,timeDelay,speedMove,typePath,path";

    /// <summary>The rows in table order.</summary>
    public List<EnemyInfo> list = new();

    private readonly HashSet<int> _rejected = new();

    // The text line of every row, for messages.
    private readonly List<int> _lines = new();

    /// <summary>Indexes into <see cref="list"/> of the rows outside the ranges.</summary>
    public IReadOnlySet<int> Rejected => _rejected;

    /// <summary>True when row <paramref name="index"/> was rejected at load.</summary>
    public bool IsRejected(int index) => _rejected.Contains(index);

    /// <summary>
    /// Loads the named asset from the world's assets. Null (and a logged line) when it is missing or malformed.
    /// </summary>
    public static Data? Load(World world, string name = AssetName) => Load(world, name, out _);

    /// <summary>
    /// As <see cref="Load(World, string)"/>; <paramref name="error"/> says why the table could not be loaded (for the
    /// player), null when it loaded. A table of fewer than <see cref="RowsRead"/> rows loads and logs its row count.
    /// </summary>
    public static Data? Load(World world, string name, out string? error)
    {
        var text = world.Assets.LoadText(name);
        if (text == null)
        {
            error = $"Wave table \"{name}\" not found.";
            world.Log.Warn(error);
            return null;
        }
        try
        {
            var data = Parse(text, world.Log);
            if (data.list.Count < RowsRead)
                world.Log.Warn($"Wave table \"{name}\" has {data.list.Count} rows of {RowsRead}: the levels of the missing rows are not played.");
            error = null;
            return data;
        }
        catch (WaveTableException ex)
        {
            error = "Wave table not loaded: " + ex.Message;
            world.Log.Error(error);
            return null;
        }
    }

    /// <summary>
    /// Strict check of a wave table given by the player (the command line): the text must parse, every row read must
    /// lie within the game's ranges, and the two sides' counts of one level must add up without overflow. Returns the
    /// first fault, naming its line, or null for a table fit to play.
    /// </summary>
    public static string? Check(string text)
    {
        Data data;
        try { data = Parse(text); }
        catch (WaveTableException ex) { return ex.Message; }
        if (data.list.Count == 0) return "data.csv: the table has no rows.";
        // Rows 0-49 are the right side's first levels and rows 50-99 the left side's: with 50 or fewer, one side has none.
        if (data.list.Count <= 50) return $"data.csv: the table has {data.list.Count} rows; the left side's levels begin at row 51.";
        for (int i = 0; i < data.list.Count; i++)
        {
            var fault = RangeFault(data.list[i]);
            if (fault != null) return $"data.csv line {data._lines[i]}: {fault}.";
        }
        // The right spawner plays rows 0-49 and 100-149, the left one rows 50-99 and 150-199, level by level.
        for (int k = 0; k < 100; k++)
        {
            int right = k < 50 ? k : k + 50, left = right + 50;
            if (left >= data.list.Count) continue;
            if ((long)data.list[right].count + data.list[left].count > int.MaxValue)
                return $"data.csv lines {data._lines[right]} and {data._lines[left]}: the counts of level {k + 1} add up to more than {int.MaxValue}.";
        }
        return null;
    }

    /// <summary>Parses the CSV text; rows outside the ranges are logged to <paramref name="log"/> and marked.</summary>
    /// <exception cref="WaveTableException">Wrong header, wrong column count or a value that is not a number.</exception>
    public static Data Parse(string text, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var data = new Data();
        var lines = text.Split('\n');
        int lineNo = 0;
        bool headerSeen = false;
        foreach (var raw in lines)
        {
            if (data.list.Count == RowsRead) break; // the rest is never read: a fault there costs nothing
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (!headerSeen)
            {
                if (lineNo == 1 && line.Length > 0 && line[0] == '\uFEFF') line = line[1..];
                if (line.Trim() != Header) throw new WaveTableException(lineNo, $"expected the header \"{Header}\".");
                headerSeen = true;
                continue;
            }
            if (line.Trim().Length == 0) continue;
            var cells = line.Split(',');
            if (cells.Length != 7) throw new WaveTableException(lineNo, $"expected 7 values, found {cells.Length}.");
            var row = new EnemyInfo(
                Int(cells[0], lineNo, "idEnemy"),
                Int(cells[1], lineNo, "count"),
                Bool(cells[2], lineNo),
                Float(cells[3], lineNo, "timeDelay"),
                Float(cells[4], lineNo, "speedMove"),
                Int(cells[5], lineNo, "typePath"),
                Int(cells[6], lineNo, "path"));
            var fault = RangeFault(row);
            if (fault != null)
            {
                data._rejected.Add(data.list.Count);
                log?.Warn($"Wave table line {lineNo} rejected: {fault}.");
            }
            data.list.Add(row);
            data._lines.Add(lineNo);
        }
        if (!headerSeen) throw new WaveTableException(1, "the table is empty.");
        return data;
    }

    /// <summary>Why a row lies outside the game's ranges, or null when it is playable.</summary>
    public static string? RangeFault(EnemyInfo row)
    {
        if (row.idEnemy < 0) return $"idEnemy {row.idEnemy} is negative";
        if (row.count < 0) return $"count {row.count} is negative";
        if (row.typePath is < 0 or > 5) return $"typePath {row.typePath} outside 0-5";
        if (row.path is < -1 or >= Path.SetCount) return $"path {row.path} outside -1 or 0-15";
        if (row.path < 0 && row.typePath != 0) return $"path -1 needs typePath 0, not {row.typePath}";
        if (!(row.timeDelay > 0f) || !float.IsFinite(row.timeDelay)) return $"timeDelay {Str(row.timeDelay)} is not a positive number";
        if (!(row.speedMove > 0f) || !float.IsFinite(row.speedMove)) return $"speedMove {Str(row.speedMove)} is not a positive number";
        return null;
    }

    private static string Str(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static int Int(string cell, int line, string field)
    {
        if (int.TryParse(cell.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        throw new WaveTableException(line, $"{field} \"{cell.Trim()}\" is not an integer.");
    }

    private static float Float(string cell, int line, string field)
    {
        if (float.TryParse(cell.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        throw new WaveTableException(line, $"{field} \"{cell.Trim()}\" is not a number.");
    }

    private static bool Bool(string cell, int line)
    {
        var s = cell.Trim();
        if (s is "1" || s.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (s is "0" || s.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        throw new WaveTableException(line, $"isQueue \"{s}\" is not true or false.");
    }
}
