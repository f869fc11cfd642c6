namespace Starwake.Game.Player;

// What the ship tells whoever listens (the HUD and the screens, bound by the scene builder). The ship never knows them.
public sealed partial class PlaneController
{
    /// <summary>Health to show: current, maximum. Raised where health is set for play (start, hits, repair, revival).</summary>
    public event Action<float, float>? HealthChanged;

    /// <summary>The run's coins, reported every frame the ship plays and when it is placed for play.</summary>
    public event Action<int>? CoinsReported;

    /// <summary>A power-up's gauge to show at the given fill (1 full, 0 empty).</summary>
    public event Action<PowerUpKind, float>? PowerUpGaugeShown;

    /// <summary>A power-up's gauge to hide (its countdown ended or was reset).</summary>
    public event Action<PowerUpKind>? PowerUpGaugeHidden;

    /// <summary>A rewarded revival begins: the game-over screen should go.</summary>
    public event Action? RevivalStarted;

    /// <summary>The revived ship is back: the run continues.</summary>
    public event Action? Revived;

    /// <summary>Reports the current health to the listeners (after damage dealt from outside, e.g. by a beam).</summary>
    public void ReportHealth() => HealthChanged?.Invoke(preHP, HPmax);

    private void ReportCoins() => CoinsReported?.Invoke(coin);

    private void ShowGauge(PowerUpKind kind, float fill) => PowerUpGaugeShown?.Invoke(kind, fill);

    private void HideGauge(PowerUpKind kind) => PowerUpGaugeHidden?.Invoke(kind);
}
