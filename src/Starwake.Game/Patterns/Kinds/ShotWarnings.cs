/*
 * Holds the log texts for patterns that refuse to start, one constant per combination of settings,
 * so that a pattern's BeginFiring can pick the one naming what it tested.
 */
namespace Starwake.Game.Patterns;

/// <summary>The "cannot shot" warnings of the pattern kinds, as the log shows them.</summary>
internal static class ShotWarnings
{
    public const string A = "Cannot shot because BulletNum or BulletSpeed is not set.";
    /// <summary>
    /// "Not set" covers negative values too: SpreadNwayShot, for one, tests each of these three
    /// settings with &lt;= 0 before warning.
    /// </summary>
    public const string B = "Cannot shot because BulletNum or BulletSpeed or WayNum is not set.";
    public const string C = "Cannot shot because BulletNum or BulletSpeed or SpiralWayNum is not set.";
    public const string D = "Cannot shot because BulletNum or BulletSpeed or WayNum or SpiralWayNum is not set.";
    public const string E = "Cannot shot because BulletNum or RandomSpeedMin or RandomSpeedMax is not set.";
    public const string F = "Cannot shot because BulletNum or RandomSpeedMin or RandomSpeedMax or SpiralWayNum is not set.";
    public const string G = "Cannot shot because BulletSpeed or PaintDataText is not set.";
    public const string H = "Cannot shot because TargetTransform is not set.";
    public const string EmptyPaint = "Cannot load paint data because PaintDataText file is empty.";
}
