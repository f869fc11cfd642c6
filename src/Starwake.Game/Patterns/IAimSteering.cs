using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>
/// The ship's aim power-up: replaces the final move of a frame for bullets tagged "PlayerBullet" that fly in the play
/// plane. Registered per world with <see cref="ShotPatternKit.SetAimSteering"/> by the player's ship.
/// </summary>
public interface IAimSteering
{
    /// <summary>Moves <paramref name="bullet"/> for this frame and returns true, or returns false to let it fly as usual.</summary>
    bool SteerPlayerBullet(Entity bullet, float deltaTime);
}
