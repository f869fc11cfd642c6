using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>
/// Fires a picture drawn in a text asset: each "*" a bullet, one row of the picture per line of bullets, the
/// bottom row first. <see cref="BaseShot._BulletNum"/> is not used.
/// </summary>
public class PaintShot : BaseShot
{
    private static readonly string[] LineBreaks = ["\r\n", "\n", "\r"];

    /// <summary>Name of the picture text asset in the world's asset store (e.g. "star").</summary>
    public string? _PaintDataText;

    /// <summary>Direction of the picture's centre, degrees.</summary>
    public float _PaintCenterAngle = 180f;

    /// <summary>Angle between neighbouring columns, degrees.</summary>
    public float _BetweenAngle = 3f;

    /// <summary>Pause between rows, seconds.</summary>
    public float _NextLineDelay = 0.1f;

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f)
    {
        string? text = LoadText();
        if (_BulletSpeed <= 0f || text == null)
        {
            Warn(ShotWarnings.G);
            return false;
        }
        if (_Shooting) return false;
        _Shooting = true;

        var rows = Rows(text);
        f.Rows = rows;
        // A picture of comments only has no first row to measure: nothing to fire.
        if (rows.Count > 0) f.Start = _PaintCenterAngle - StartOffset(rows[0].Length, _BetweenAngle);
        return true;
    }

    private protected override bool HasNextBullet(ShotFiring f) => f.Index < f.Rows!.Count;

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds)
    {
        seconds = _NextLineDelay;
        return f.Index > 0 && _NextLineDelay > 0f;
    }

    // One row per step: a bullet that cannot be had ends its row, not the picture.
    private protected override bool FireBullet(ShotFiring f)
    {
        var row = f.Rows![f.Index];
        for (int j = 0; j < row.Length; j++)
        {
            if (row[j] != 1) continue;
            if (!Fire(_BulletSpeed, f.Start + _BetweenAngle * j)) break;
        }
        f.Index++;
        return true;
    }

    private string? _parsedText;
    private List<int[]>? _parsedRows;

    // Parsed once per picture text (the rows are only read); an empty text warns at every firing, as it always did.
    private List<int[]> Rows(string text)
    {
        if (text.Length == 0) return ParsePaintData(text, World.Log);
        if (!ReferenceEquals(_parsedText, text) || _parsedRows == null)
        {
            _parsedRows = ParsePaintData(text, World.Log);
            _parsedText = text;
        }
        return _parsedRows;
    }

    private string? _loadedName, _loadedText;

    // Read once per picture name: a pattern firing every second must not go to the disk every time.
    private string? LoadText()
    {
        if (string.IsNullOrEmpty(_PaintDataText)) return null;
        if (_loadedName != _PaintDataText)
        {
            _loadedText = World.Assets.LoadText(_PaintDataText);
            _loadedName = _loadedText != null ? _PaintDataText : null;
        }
        return _loadedText;
    }

    /// <summary>How far the first column lies before the centre, for a row of <paramref name="width"/> cells.</summary>
    public static float StartOffset(int width, float betweenAngle)
        => width % 2 == 0 ? betweenAngle * width / 2f + betweenAngle / 2f : betweenAngle * (width / 2);

    /// <summary>
    /// The picture's rows, bottom row first: 1 for "*", 0 for any other character; empty lines dropped, lines
    /// beginning with "#" are comments. An empty text logs a warning and gives no rows.
    /// </summary>
    public static List<int[]> ParsePaintData(string text, Log? log)
    {
        var rows = new List<int[]>();
        if (string.IsNullOrEmpty(text))
        {
            log?.Warn(ShotWarnings.EmptyPaint);
            return rows;
        }
        foreach (var line in text.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith('#')) continue;
            var cells = new int[line.Length];
            for (int i = 0; i < line.Length; i++) cells[i] = line[i] == '*' ? 1 : 0;
            rows.Add(cells);
        }
        rows.Reverse();
        return rows;
    }
}
