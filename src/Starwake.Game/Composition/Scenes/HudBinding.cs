using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Waves;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

/// <summary>
/// Binds the screens to what the ship and the spawners report: the HUD listens, gameplay never calls it. The scene
/// builder binds the scene's own parts; both die with the scene, so nothing is unbound.
/// </summary>
public static class HudBinding
{
    /// <summary>Health bar, score, power-up gauges and the revival's screens follow <paramref name="ship"/>.</summary>
    public static void Bind(UIManager ui, PlaneController ship)
    {
        ship.HealthChanged += (_, _) => ui.SetHealthBarPlayPanel();
        ship.CoinsReported += _ => ui.SetScorePlayPanel();
        ship.PowerUpGaugeShown += (kind, fill) => ShowGauge(ui, kind, fill);
        ship.PowerUpGaugeHidden += kind => HideGauge(ui, kind);
        ship.RevivalStarted += () => ui.gameOverPanel?.SetActive(false);
        ship.Revived += ui.OnContinueGame;
    }

    /// <summary>The level banner and the win screen follow <paramref name="spawner"/>'s Classic table.</summary>
    public static void Bind(UIManager ui, GenEnemy spawner)
    {
        spawner.LevelStarted += ui.OnCompleteLevel;
        spawner.TableEnded += ui.OnWinGame;
    }

    private static void ShowGauge(UIManager ui, PowerUpKind kind, float fill)
    {
        switch (kind)
        {
            case PowerUpKind.Item: ui.ActiveCountDownItem(fill); break;
            case PowerUpKind.Aim: ui.ActiveCountDownAim(fill); break;
            case PowerUpKind.Dantoa: ui.ActiveCountDownDantoa(fill); break;
            case PowerUpKind.Laser: ui.ActiveCountDownLaser(fill); break;
            case PowerUpKind.Shield: ui.ActiveCountDownShield(fill); break;
            case PowerUpKind.Magnet: ui.ActiveCountDownMagnet(fill); break;
        }
    }

    private static void HideGauge(UIManager ui, PowerUpKind kind)
    {
        switch (kind)
        {
            case PowerUpKind.Item: ui.DeactiveCountDownItem(); break;
            case PowerUpKind.Aim: ui.DeactiveCountDownAim(); break;
            case PowerUpKind.Dantoa: ui.DeactiveCountDownDantoa(); break;
            case PowerUpKind.Laser: ui.DeactiveCountDownLaser(); break;
            case PowerUpKind.Shield: ui.DeactiveCountDownShield(); break;
            case PowerUpKind.Magnet: ui.DeactiveCountDownMagnet(); break;
        }
    }
}
