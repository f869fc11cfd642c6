/*
 * Checks what the in-game UI methods write to texts, gauges and animation flags. Each test builds
 * a FlowRig of its own, in most cases starts a run (mode 0 is classic, 1 is freestyle), sets
 * spawner or ship fields by hand, calls a UIManager method and reads the widgets back. Fields are
 * set after the run has started, because a start resets the level and coin counters. No frames are
 * stepped, so the assertions see what the calls did at once.
 */
using Starwake.Engine.Animation;
using Starwake.Engine.UI;
using Starwake.Game.Flow;

namespace Starwake.Game.Tests.Flow;

public sealed class UIManagerHudTests
{
    /// <summary>
    /// 8 and 9 sit on both sides of the change from a padded to a plain two-digit number. 99 is the
    /// first winning level, and 120 shows that the win holds above it too, not just at that one
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1", "01", false)]
    [InlineData(8, "Level 9", "09", false)]
    [InlineData(9, "Level 10", "10", false)]
    [InlineData(42, "Level 43", "43", false)]
    [InlineData(99, "Level 100", "100", true)]
    [InlineData(120, "Level 121", "121", true)]
    public void A_level_start_plays_the_banner_and_writes_both_level_texts(int level, string banner, string hud, bool wins)
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);
        // The stored level counts from zero, so the texts show it plus one: 8 becomes "Level 9" on
        // the banner and the padded "09" on the HUD. The right spawner stays at 0, so the expected
        // texts follow the left one.
        rig.Left.level = level;
        rig.Right.level = 0;

        rig.Ui.OnCompleteLevel();

        Assert.Equal(banner, rig.Ui.levelText!.Value);
        Assert.Equal(hud, rig.Ui.levelTextPlayPanel!.Value);
        // The banner plays, except over the victory screen the last level opens.
        Assert.Equal(!wins, rig.Ui.levelText.Entity.ActiveSelf);
        Assert.Equal(!wins, rig.Ui.completeLevel!.GetComponent<Animator>()!.GetBool("levelAnim"));
        Assert.Equal(wins, rig.Ui.winPanel!.ActiveSelf);
        // "=> 07" is the line OnWinGame logs, so finding it shows that completing the level went
        // on into the win transition. That transition also switches the spawners off, which is why
        // Left is inactive in the winning rows.
        Assert.Equal(wins, rig.Log.Lines.Contains("=> 07"));
        Assert.Equal(!wins, rig.Left.Entity.ActiveSelf);
    }

    [Fact]
    public void The_banner_animation_end_hides_the_text_and_clears_the_flag()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);
        rig.Ui.OnCompleteLevel();

        // The end-of-animation handler is called by hand, since no frame is stepped here that
        // could play the clip to its end.
        rig.Ui.completeLevel!.GetComponent<CompleteLevel>()!.OnCompleteAnim();

        Assert.False(rig.Ui.levelText!.Entity.ActiveSelf);
        Assert.False(rig.Ui.completeLevel.GetComponent<Animator>()!.GetBool("levelAnim"));
    }

    [Theory]
    [InlineData(10f, 10f, 1f)]
    [InlineData(4f, 10f, 0.4f)]
    [InlineData(-3f, 10f, 0f)]
    public void The_classic_health_bar_shows_the_health_fraction(float hp, float max, float fill)
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);
        // Fill is health divided by maximum: 4 of 10 gives 0.4. For -3 of 10 the quotient would be
        // -0.3, yet the bar must read 0.
        rig.Ship.HPmax = max;
        rig.Ship.preHP = hp;

        rig.Ui.SetHealthBarPlayPanel();

        Assert.True(rig.Ui.healthObj!.ActiveSelf);
        Assert.Equal(fill, rig.Ui.healthBar!.FillAmount, 5);
    }

    [Fact]
    public void Freestyle_hides_the_health_bar_whenever_it_is_updated()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(1);
        Assert.False(rig.Ui.healthObj!.ActiveSelf);
        // The bar is forced visible again so that the last check proves the update itself hides
        // it, not just the start of the run.
        rig.Ui.healthObj.SetActive(true);
        rig.Ui.SetHealthBarPlayPanel();
        Assert.False(rig.Ui.healthObj.ActiveSelf);
    }

    [Fact]
    public void The_score_text_shows_the_coins()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);
        rig.Ship.coin = 12345;
        rig.Ui.SetScorePlayPanel();
        Assert.Equal("12345", rig.Ui.scoreText!.Value);
    }

    /// <summary>
    /// These suffixes are joined to "countDown", "ActiveCountDown" and "DeactiveCountDown" and
    /// looked up by reflection. Renaming such a member of UIManager therefore still compiles, but
    /// the lookup returns null and the test fails when run.
    /// </summary>
    public static TheoryData<string> Gauges => new() { "Aim", "Dantoa", "Laser", "Shield", "Magnet" };

    [Theory]
    [MemberData(nameof(Gauges))]
    public void Each_power_up_gauge_shows_through_its_own_image(string kind)
    {
        var rig = new FlowRig();
        var image = (Image)typeof(UIManager).GetField("countDown" + kind)!.GetValue(rig.Ui)!;
        image.Entity.SetActive(false);

        typeof(UIManager).GetMethod("ActiveCountDown" + kind)!.Invoke(rig.Ui, new object[] { 0.6f });
        Assert.True(image.Entity.ActiveSelf);
        Assert.Equal(0.6f, image.FillAmount, 5);

        // A pickup while showing restarts it at full.
        typeof(UIManager).GetMethod("ActiveCountDown" + kind)!.Invoke(rig.Ui, new object[] { 1f });
        Assert.Equal(1f, image.FillAmount);

        // The fill drops to 0.2 first, so the 1 read after deactivation proves a reset and is not
        // left over from the step before.
        typeof(UIManager).GetMethod("ActiveCountDown" + kind)!.Invoke(rig.Ui, new object[] { 0.2f });
        typeof(UIManager).GetMethod("DeactiveCountDown" + kind)!.Invoke(rig.Ui, null);
        Assert.False(image.Entity.ActiveSelf);
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void The_generic_item_gauge_shows_through_its_container()
    {
        var rig = new FlowRig();
        rig.Ui.countDownItemObj!.SetActive(false);

        rig.Ui.ActiveCountDownItem(0.75f);
        Assert.True(rig.Ui.countDownItemObj.ActiveSelf);
        Assert.True(rig.Ui.coundDownItem!.Entity.ActiveSelf);
        Assert.Equal(0.75f, rig.Ui.coundDownItem.FillAmount, 5);

        rig.Ui.DeactiveCountDownItem();
        Assert.False(rig.Ui.countDownItemObj.ActiveSelf);
        // Here the container is switched off while the image's own flag stays on, unlike the
        // gauges above, which hide the image itself.
        Assert.True(rig.Ui.coundDownItem.Entity.ActiveSelf);
        Assert.Equal(1f, rig.Ui.coundDownItem.FillAmount);
    }

    [Fact]
    public void Freestyle_game_over_copies_whatever_the_hud_level_last_held()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);
        // Level 4 reaches the HUD as "05" when the level completes, and neither going home nor
        // starting a freestyle run clears it. Game over copies that HUD text instead of computing
        // it from the spawner's level.
        rig.Left.level = 4;
        rig.Ui.OnCompleteLevel();
        rig.Ui.PressedButtonHomePausePanel();
        rig.StartRunDirectly(1);

        rig.Ui.OnGameOver();

        Assert.Equal("05", rig.Ui.levelTextGameOverPanel!.Value);
    }
}
