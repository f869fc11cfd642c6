using Starwake.Engine;

namespace Starwake.Game.Flow;

/// <summary>What the screens need from the player's ship (the ship component implements it).</summary>
public interface IShip
{
    /// <summary>The ship's own entity (hidden by the screens; carries its camera shake).</summary>
    Entity Entity { get; }

    /// <summary>The run's score: coins collected.</summary>
    int coin { get; set; }

    /// <summary>Current health.</summary>
    float preHP { get; }

    /// <summary>Full health.</summary>
    float HPmax { get; }

    /// <summary>Places the ship at its birth point, resets it and updates the HUD. Leaves <see cref="coin"/> alone.</summary>
    void OnStart();

    /// <summary>Revival after a rewarded video; continues the run through <c>UIManager.OnContinueGame</c>.</summary>
    void HoiSinh(bool rewarded);
}
