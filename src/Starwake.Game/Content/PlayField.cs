namespace Starwake.Game.Content;

/// <summary>
/// The part of the field play may use: everything below the HUD's top band. World units (the field is 10 high,
/// y from -5 to 5); the HUD's top bar covers the canvas's top 210 of 1920 units.
/// </summary>
public static class PlayField
{
    /// <summary>Canvas units (of 1920) the HUD's top band covers, measured from the top edge.</summary>
    public const float HudBandHeight = 210f;

    /// <summary>World y of the HUD band's lower edge: no boss rests above it and no boss bar is drawn above it.</summary>
    public const float TopY = 5f - HudBandHeight / 192f;

    /// <summary>Room left between a resting boss's top edge and the HUD band, world units.</summary>
    public const float BossMargin = 0.12f;
}
