using System.Globalization;
using Starwake.Engine;

namespace Starwake.Game.Waves;

/// <summary>
/// The wave asset "data": the rows of the wave table. Ships as the CSV text Content/data/data.csv with the header
/// <c>idEnemy,count,isQueue,timeDelay,speedMove,typePath,path</c>. A malformed text fails as a whole (the error names
/// its line); a well-formed row whose values lie outside the game's ranges is kept in place, so later levels do not
/// shift, but marked as rejected: the spawner counts its enemies down without sending them.
/// </summary>
public sealed class Data
{
    /// <summary>Name under which the asset is looked up.</summary>
    public const string AssetName = "data";

    /// <summary>The exact header line.</summary>
    public const string Header = "idEnemy,count,isQueue,timeDelay,speedMove,typePath,path";

    /// <summary>The rows in table order.</summary>
    public List<EnemyInfo> list = new();

    private readonly HashSet<int> _rejected = new();

    /// <summary>Indexes into <see cref="list"/> of the rows outside the ranges.</summary>
    public IReadOnlySet<int> Rejected => _rejected;

    /// <summary>True when row <paramref name="index"/> was rejected at load.</summary>
    public bool IsRejected(int index) => _rejected.Contains(index);

    /// <summary>
    /// Loads the named asset from the world's assets. Null (and a logged line) when it is missing or malformed.
    /// </summary>
    public static Data? Load(World world, string name = AssetName)
    {
        var text = world.Assets.LoadText(name);
        if (text == null)
        {
            world.Log.Warn($"Wave table \"{name}\" not found.");
            return null;
        }
        try
        {
            return Parse(text, world.Log);
        }
        catch (WaveTableException ex)
        {
            world.Log.Error("Wave table not loaded: " + ex.Message);
            return null;
        }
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
