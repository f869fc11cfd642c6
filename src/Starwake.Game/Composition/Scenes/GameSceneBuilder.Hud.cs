using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;
using Starwake.Game.Flow;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

// The play HUD and the level banner.
public sealed partial class GameSceneBuilder
{
    private void BuildHud()
    {
        var play = _kit.Fill(_canvas, "PlayPanel");
        play.SetActive(false);
        _ui.playPanel = play;

        // Top bar: health (Classic), score, level, pause.
        var top = _kit.Node(play, "TopBar", new Vec2(0.5f, 1f), new Vec2(0f, -110f), new Vec2(1080f, 200f));
        var health = _kit.Node(top, "Health", new Vec2(-255f, 20f), new Vec2(400f, 70f));
        health.AddComponent(new Image { SpriteId = SpriteIds.HudHealthFrame, NineSlice = true, RaycastTarget = false });
        _ui.healthBar = _kit.FillImage(health, "HealthBar", SpriteIds.HudHealthFill, Vec2.Zero, new Vec2(380f, 56f), FillMethod.Horizontal);
        _kit.Picture(health, "Heart", SpriteIds.ItemHealth, new Vec2(-205f, 0f), new Vec2(84f, 84f));
        _ui.healthObj = health;

        _kit.Label(top, "ScoreCaption", "SCORE", UiStyle.CaptionSize - 4f, new Vec2(0f, 55f), new Vec2(300f, 40f), UiStyle.TextDim);
        _ui.scoreText = _kit.Label(top, "Score", "0", UiStyle.ScoreSize - 16f, new Vec2(0f, -5f), new Vec2(400f, 100f));
        _ui.scoreText.ReserveChars(UIManager.NumberCapacity); // its first change in play writes into room made now

        var level = _kit.Node(top, "LevelBadge", new Vec2(285f, 10f), new Vec2(170f, 130f));
        level.AddComponent(new Panel { SpriteId = SpriteIds.UiPanel, Color = UiStyle.PlateTint, RaycastTarget = false });
        _kit.Label(level, "LevelCaption", "LEVEL", UiStyle.CaptionSize - 8f, new Vec2(0f, 36f), new Vec2(160f, 36f), UiStyle.TextDim);
        _ui.levelTextPlayPanel = _kit.Label(level, "Level", "01", UiStyle.HeadingSize - 20f, new Vec2(0f, -14f), new Vec2(160f, 80f), UiStyle.Accent);
        _ui.bgLevel = level;

        // Keys and pads pause with their own pause action, so the focus ring stays off the HUD.
        _kit.RoundButton(top, "BtnPause", SpriteIds.UiIconPause, _ui.OnPauseGame, new Vec2(445f, 10f), size: 130f).Navigable = false;

        // Power-up gauges down the left edge: shield, aim, spread, laser, magnet.
        var gauges = _kit.Node(play, "Gauges", new Vec2(0f, 1f), new Vec2(80f, -640f), new Vec2(130f, 700f));
        _ui.countDownShield = Gauge(gauges, "ShieldGauge", SpriteIds.HudIconShield, 0);
        _ui.countDownAim = Gauge(gauges, "AimGauge", SpriteIds.HudIconAim, 1);
        _ui.countDownDantoa = Gauge(gauges, "SpreadGauge", SpriteIds.HudIconSpread, 2);
        _ui.countDownLaser = Gauge(gauges, "LaserGauge", SpriteIds.HudIconLaser, 3);
        _ui.countDownMagnet = Gauge(gauges, "MagnetGauge", SpriteIds.HudIconMagnet, 4);

        // The generic item timer: a bar in its own container, bottom left.
        var item = _kit.Node(play, "ItemGauge", new Vec2(0f, 0f), new Vec2(200f, 90f), new Vec2(300f, 80f));
        item.AddComponent(new Image { SpriteId = SpriteIds.HudGaugeBarBg, NineSlice = true, RaycastTarget = false });
        _ui.coundDownItem = _kit.FillImage(item, "ItemFill", SpriteIds.HudGaugeBarFill, Vec2.Zero, new Vec2(288f, 56f), FillMethod.Horizontal);
        _kit.Label(item, "ItemCaption", "POWER", UiStyle.CaptionSize - 8f, new Vec2(0f, 56f), new Vec2(280f, 36f), UiStyle.TextDim);
        item.SetActive(false);
        _ui.countDownItemObj = item;

        // Where the ship's bomb control sits (bottom right); the ship shows it while a bomb is held.
        _bombSlot = _kit.Node(play, "BombSlot", new Vec2(1f, 0f), new Vec2(-140f, 150f), new Vec2(180f, 180f));
    }

    // A ring gauge that drains downwards: the fill image is the indicator (shown and hidden through its own entity),
    // its icon rides on it.
    private Image Gauge(Entity parent, string name, string icon, int index)
    {
        var fill = _kit.FillImage(parent, name, SpriteIds.HudGaugeRingFill, new Vec2(0f, 280f - index * 140f), new Vec2(116f, 116f), FillMethod.Vertical);
        _kit.Picture(fill.Entity, "Icon", icon, Vec2.Zero, new Vec2(64f, 64f));
        fill.Entity.SetActive(false);
        return fill;
    }

    private void BuildBanner()
    {
        var banner = _kit.Node(_canvas, "CompleteLevel", new Vec2(0f, 330f), new Vec2(760f, 200f));
        banner.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false, Interactable = false });
        banner.AddComponent(new Animator { Controller = LevelBannerAnimation.CreateController() });
        banner.AddComponent(new CompleteLevel());
        var plate = _kit.Fill(banner, "Plate");
        plate.AddComponent(new Image { SpriteId = SpriteIds.UiBannerPlate, NineSlice = true, RaycastTarget = false });
        _ui.levelText = _kit.Label(banner, "LevelText", "Level 1", UiStyle.HeadingSize + 12f, Vec2.Zero, new Vec2(720f, 160f), UiStyle.Accent);
        _ui.levelText.Entity.SetActive(false);
        _ui.completeLevel = banner;
    }
}
