using Starwake.Engine;
using Starwake.Engine.UI;

namespace Starwake.Game.Flow;

// The play HUD: health bar, score, level texts and the six power-up gauges.
public sealed partial class UIManager
{
    /// <summary>The level counter at which the banner itself ends a Classic run with the win screen.</summary>
    public const int WinLevel = 99;

    public Entity? healthObj;
    public Image? healthBar;
    public Text? scoreText;

    public Entity? countDownItemObj;
    public Image? coundDownItem;
    public Image? countDownAim;
    public Image? countDownDantoa;
    public Image? countDownLaser;
    public Image? countDownShield;
    public Image? countDownMagnet;

    /// <summary>Classic: the health bar shows preHP ÷ HPmax. Freestyle: the bar is hidden.</summary>
    public void SetHealthBarPlayPanel()
    {
        if (Prefs.Mode != GameMode.Classic)
        {
            Show(healthObj, false);
            return;
        }
        Show(healthObj, true);
        if (player == null) return;
        SetFill(healthBar, player.HPmax > 0f ? player.preHP / player.HPmax : 0f);
    }

    public void SetScorePlayPanel()
    {
        // The ship reports its coins every frame: the digits are written into the text's own buffer, and only
        // when they differ from those shown, so a score change makes no new string.
        SetNumber(scoreText, player?.coin ?? 0);
    }

    /// <summary>Banner "Level n" and HUD level (two digits at least) for n = left spawner's level + 1; level 99 wins.</summary>
    public void SetLevelText()
    {
        int level = genEnemy_Left?.level ?? 0;
        int n = level + 1;
        var texts = LevelTexts(n);
        SetText(levelText, texts.Banner);
        SetText(levelTextPlayPanel, texts.Hud);
        if (level >= WinLevel) OnWinGame();
    }

    // The banner's and the HUD's texts of every level a run can show, built with the screens: a level start
    // allocates nothing.
    private (string Banner, string Hud)[]? _levelTexts;

    private static (string Banner, string Hud) BuildLevelTexts(int n) => ("Level " + Dec(n), n <= 9 ? "0" + Dec(n) : Dec(n));

    private (string Banner, string Hud) LevelTexts(int n)
    {
        if (n < 0 || n > WinLevel + 1) return BuildLevelTexts(n);
        if (_levelTexts == null)
        {
            _levelTexts = new (string, string)[WinLevel + 2];
            for (int i = 0; i < _levelTexts.Length; i++) _levelTexts[i] = BuildLevelTexts(i);
        }
        return _levelTexts[n];
    }

    public void ActiveCountDownItem(float time)
    {
        Show(countDownItemObj, true);
        SetFill(coundDownItem, time);
    }

    public void DeactiveCountDownItem()
    {
        Show(countDownItemObj, false);
        SetFill(coundDownItem, 1f);
    }

    public void ActiveCountDownAim(float time) => ActivateGauge(countDownAim, time);
    public void ActiveCountDownDantoa(float time) => ActivateGauge(countDownDantoa, time);
    public void ActiveCountDownLaser(float time) => ActivateGauge(countDownLaser, time);
    public void ActiveCountDownShield(float time) => ActivateGauge(countDownShield, time);
    public void ActiveCountDownMagnet(float time) => ActivateGauge(countDownMagnet, time);

    public void DeactiveCountDownAim() => DeactivateGauge(countDownAim);
    public void DeactiveCountDownDantoa() => DeactivateGauge(countDownDantoa);
    public void DeactiveCountDownLaser() => DeactivateGauge(countDownLaser);
    public void DeactiveCountDownShield() => DeactivateGauge(countDownShield);
    public void DeactiveCountDownMagnet() => DeactivateGauge(countDownMagnet);

    private static void ActivateGauge(Image? gauge, float time)
    {
        if (gauge == null) return;
        gauge.Entity.SetActive(true);
        SetFill(gauge, time);
    }

    private static void DeactivateGauge(Image? gauge)
    {
        if (gauge == null) return;
        gauge.Entity.SetActive(false);
        SetFill(gauge, 1f);
    }
}
