namespace Starwake.Game.Flow;

// Practice and play aids.
public sealed partial class GamePrefs
{
    /// <summary>The highest Classic level (1-99) reached on this device; 1 before the first run.</summary>
    public int PracticeReached
    {
        get => Math.Clamp(Store.GetInt(PrefKeys.PracticeReached, 1), 1, UIManager.WinLevel);
        set => Store.SetInt(PrefKeys.PracticeReached, Math.Clamp(value, 1, UIManager.WinLevel));
    }

    /// <summary>Records that Classic level <paramref name="level"/> (from 1) was reached; only a higher level is written.</summary>
    public void ReachLevel(int level)
    {
        if (level > PracticeReached) PracticeReached = level;
    }

    /// <summary>The level (from 1) the practice run starts at, 0 for an ordinary run; never past <see cref="UIManager.WinLevel"/>.</summary>
    public int PracticeStart
    {
        get => Math.Clamp(Store.GetInt(PrefKeys.PracticeStart, 0), 0, UIManager.WinLevel);
        set => Store.SetInt(PrefKeys.PracticeStart, Math.Clamp(value, 0, UIManager.WinLevel));
    }

    public bool Assist { get => Store.GetInt(PrefKeys.Assist, 0) != 0; set => Store.SetInt(PrefKeys.Assist, value ? 1 : 0); }

    public bool HitboxDot { get => Store.GetInt(PrefKeys.HitboxDot, 0) != 0; set => Store.SetInt(PrefKeys.HitboxDot, value ? 1 : 0); }
}
