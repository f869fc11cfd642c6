namespace Starwake.Game.Content;

/// <summary>
/// The ship's tuning values, set on the ship by <see cref="PlayerShip"/>. Durations are seconds of game time.
/// </summary>
public static class ShipTuning
{
    // Power-up countdowns. Nothing starts the generic one; it is kept for a template that starts with it set.
    public const float ItemDuration = 10f;
    public const float AimDuration = 10f;
    public const float SpreadDuration = 10f;
    public const float LaserDuration = 8f;
    public const float ShieldDuration = 8f;
    public const float MagnetDuration = 12f;

    /// <summary>Direct steering: 12 per second, i.e. a fifth of the way per frame at 60 fps; snappy but not a jump.</summary>
    public const int SpeedMove = 12;

    /// <summary>Direct steering: the ship flies 1.2 units above the finger so the finger never hides it.</summary>
    public const float DistanceToHand = 1.2f;

    /// <summary>Camera shake: the return to centre takes about this long on each axis.</summary>
    public const float ShakeSmoothTime = 0.08f;

    /// <summary>Ship laser: beam length covers the whole field from the bottom.</summary>
    public const float LaserMaxSize = 12f;

    /// <summary>Ship laser: with the ship low on the field the glow then grows to about the beam's length.</summary>
    public const float LaserGlowMultiplier = 3f;

    /// <summary>Ship laser: damage per frame of contact (15 per second at 60 fps, about twice the level-1 guns).</summary>
    public const float LaserPower = 0.25f;

    /// <summary>Ship laser: burst time; the ship's beam stays on, so it only spaces the fire requests.</summary>
    public const float LaserRayDuration = 2f;

    /// <summary>Ship laser: charge time before the beam comes on after the fire request.</summary>
    public const float LaserChargeTime = 0.25f;

    /// <summary>Bolt speeds, units per second.</summary>
    public const float BoltSpeed = 16f;
    public const float BigBoltSpeed = 18f;
    public const float SpreadBoltSpeed = 13f;

    /// <summary>Bolts still flying after this long go back to the pool (the top edge usually takes them first).</summary>
    public const float BoltAutoRelease = 1.5f;

    /// <summary>Pause between two volleys of each gun set, seconds.</summary>
    public const float Level1Interval = 0.1f;
    public const float Level2Interval = 0.09f;
    public const float Level3Interval = 0.08f;
    public const float SpreadInterval = 0.2f;

    /// <summary>Where the ship is born (and reborn), world units.</summary>
    public const float BirthY = -3.5f;

    /// <summary>Radius of the ship's hit circle: smaller than the sprite, as players expect.</summary>
    public const float HitRadius = 0.28f;

    /// <summary>Radius of the magnet field items look for (world units): with the items' own reach of 1 the magnet pulls from 3.2 units.</summary>
    public const float MagnetFieldRadius = 2.2f;
}
