namespace Starwake.Game.Player;

/// <summary>The ship's timed power-ups, in the order their countdowns are checked each frame.</summary>
public enum PowerUpKind
{
    /// <summary>The generic item timer: at its end every power-up goes off.</summary>
    Item,
    Aim,
    /// <summary>The five-way spread gun.</summary>
    Dantoa,
    Laser,
    Shield,
    Magnet,
}
