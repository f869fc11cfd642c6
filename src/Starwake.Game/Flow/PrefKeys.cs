namespace Starwake.Game.Flow;

/// <summary>Every preference key the game reads or writes, byte for byte.</summary>
public static partial class PrefKeys
{
    /// <summary>Integer, missing → 0. Game mode: 0 Classic, 1 Freestyle.</summary>
    public const string Mode = "Mode";

    /// <summary>Integer, missing → 0. Steering: 1 touch-relative, 0 direct.</summary>
    public const string Move = "Move";

    /// <summary>Float, missing → 0.0. Master volume 0…1; above 0 counts as sound on.</summary>
    public const string Audio = "Audio";

    /// <summary>Integer, missing → 0. 1 once "Audio" has received its first-run default.</summary>
    public const string IsSetAudio = "IsSetAudio";

    /// <summary>Integer, missing → 0. Best Classic score.</summary>
    public const string ScoreClassic = "ScoreClassic";

    /// <summary>Integer, missing → 0. Best Freestyle score.</summary>
    public const string ScoreFreeStyle = "ScoreFreeStyle";

    /// <summary>Integer, missing → the ads component's <c>timerset</c>. Interstitial countdown.</summary>
    public const string XTimer = "xtimer";
}
