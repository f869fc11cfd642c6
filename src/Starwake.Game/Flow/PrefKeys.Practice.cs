namespace Starwake.Game.Flow;

// Practice and play aids, per device.
public static partial class PrefKeys
{
    /// <summary>Integer, missing → 1. The highest Classic level (from 1) this device has started: practice reaches up to it.</summary>
    public const string PracticeReached = "PracticeReached";

    /// <summary>Integer, missing → 0. The Classic level (from 1) the current practice run started at; 0 for an ordinary run.</summary>
    public const string PracticeStart = "PracticeStart";

    /// <summary>Integer, missing → 0. 1: runs start with the assist (slower enemy bullets, double health), unranked.</summary>
    public const string Assist = "Assist";

    /// <summary>Integer, missing → 0. 1: the ship's hitbox dot (its real collider) shows all through play, not only while slow is held.</summary>
    public const string HitboxDot = "HitboxDot";
}
