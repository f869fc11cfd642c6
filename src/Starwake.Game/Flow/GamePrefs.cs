using Starwake.Engine.Storage;

namespace Starwake.Game.Flow;

/// <summary>
/// Typed access to the game's preferences with their defaults, plus the two rules that write more than a
/// plain setting: the first-run volume default and the best-score update.
/// </summary>
public sealed partial class GamePrefs(PrefStore store)
{
    public PrefStore Store { get; } = store;

    public int Mode { get => Store.GetInt(PrefKeys.Mode, 0); set => Store.SetInt(PrefKeys.Mode, value); }
    public int Move { get => Store.GetInt(PrefKeys.Move, 0); set => Store.SetInt(PrefKeys.Move, value); }
    public float Audio { get => Store.GetFloat(PrefKeys.Audio, 0f); set => Store.SetFloat(PrefKeys.Audio, value); }
    public int IsSetAudio { get => Store.GetInt(PrefKeys.IsSetAudio, 0); set => Store.SetInt(PrefKeys.IsSetAudio, value); }
    public int ScoreClassic { get => Store.GetInt(PrefKeys.ScoreClassic, 0); set => Store.SetInt(PrefKeys.ScoreClassic, value); }
    public int ScoreFreeStyle { get => Store.GetInt(PrefKeys.ScoreFreeStyle, 0); set => Store.SetInt(PrefKeys.ScoreFreeStyle, value); }

    /// <summary>The ads countdown; <paramref name="timerset"/> when the key is missing.</summary>
    public int GetXTimer(int timerset) => Store.GetInt(PrefKeys.XTimer, timerset);

    public void SetXTimer(int value) => Store.SetInt(PrefKeys.XTimer, value);

    /// <summary>
    /// On the first start writes "Audio" ← 1.0, then "IsSetAudio" ← 1. Later starts leave both alone, unless the
    /// volume itself is gone (dropped from a faulty file): a marker without a volume would mean a silent game.
    /// Only the stored value changes, not the listener volume. Returns true when the default was written.
    /// </summary>
    public bool ApplyFirstRunAudioDefault()
    {
        if (IsSetAudio != 0 && Store.HasKey(PrefKeys.Audio)) return false;
        Audio = 1f;
        IsSetAudio = 1;
        return true;
    }

    /// <summary>The best-score key of a mode, or null for a mode the game never writes.</summary>
    public static string? BestScoreKey(int mode) => mode switch
    {
        GameMode.Classic => PrefKeys.ScoreClassic,
        GameMode.Freestyle => PrefKeys.ScoreFreeStyle,
        _ => null,
    };

    /// <summary>
    /// Stores <paramref name="coins"/> as the best score of the stored mode when it beats the stored best.
    /// A tie, or an unknown mode, writes nothing. Returns true when a value was written.
    /// </summary>
    public bool UpdateBestScore(int coins)
    {
        var key = BestScoreKey(Mode);
        if (key == null) return false;
        if (coins <= Store.GetInt(key, 0)) return false;
        Store.SetInt(key, coins);
        return true;
    }
}
