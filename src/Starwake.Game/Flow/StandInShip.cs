using Starwake.Engine;

namespace Starwake.Game.Flow;

/// <summary>
/// A placeholder ship for scenes built before the real ship exists: it shows itself at its birth point with
/// full health on <see cref="OnStart"/> and updates the HUD, so every screen transition can run.
/// </summary>
public sealed class StandInShip : Component, IShip
{
    public Vec3 birthPoint = new(0f, -3.5f, 0f);

    public int coin { get; set; }

    public float preHP { get; set; } = 10f;

    public float HPmax { get; set; } = 10f;

    public int OnStartCount { get; private set; }

    public void OnStart()
    {
        OnStartCount++;
        Entity.SetActive(true);
        Entity.Position = birthPoint;
        HPmax = new GamePrefs(World.Prefs).Mode == GameMode.Classic ? 10f : 1f;
        preHP = HPmax;
        var ui = UIManager.Instance;
        ui?.SetHealthBarPlayPanel();
        ui?.SetScorePlayPanel();
        ui?.DeactiveCountDownItem();
    }

    public void HoiSinh(bool rewarded)
    {
        if (!rewarded) return;
        Manager.isShowVideo = true;
        World.Time.TimeScale = 1f;
        UIManager.Instance?.gameOverPanel?.SetActive(false);
        UIManager.Instance?.OnContinueGame();
    }
}
