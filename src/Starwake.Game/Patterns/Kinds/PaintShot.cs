using System.Collections;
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

    public override void Shot() => StartFiring(ShotRoutine());

    private IEnumerator ShotRoutine()
    {
        string? text = LoadText();
        if (_BulletSpeed <= 0f || text == null)
        {
            Warn(ShotWarnings.G);
            yield break;
        }
        if (_Shooting) yield break;
        _Shooting = true;

        var rows = ParsePaintData(text, World.Log);
        // A picture of comments only has no first row to measure: nothing to fire.
        if (rows.Count > 0)
        {
            float start = _PaintCenterAngle - StartOffset(rows[0].Length, _BetweenAngle);
            for (int r = 0; r < rows.Count; r++)
            {
                if (r > 0 && _NextLineDelay > 0f) yield return WaitFor(_NextLineDelay);
                var row = rows[r];
                for (int j = 0; j < row.Length; j++)
                {
                    if (row[j] != 1) continue;
                    if (!Fire(_BulletSpeed, start + _BetweenAngle * j)) break;
                }
            }
        }
        FinishedShot();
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
