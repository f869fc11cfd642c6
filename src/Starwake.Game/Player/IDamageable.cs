namespace Starwake.Game.Player;

/// <summary>
/// What the ship's weapons, body contact and bomb need from an enemy or boss part (the enemy controller implements it).
/// </summary>
public interface IDamageable
{
    /// <summary>Current health; at or below 0 the enemy is destroyed.</summary>
    float _Hp { get; }

    /// <summary>Takes <paramref name="power"/> damage. A boss part passes the hit on to its boss.</summary>
    void HitEnemy(float power);
}
