namespace Starwake.Game.Content;

/// <summary>
/// Ids of every sprite in the game's atlas. The desktop host draws each one at load; templates and the UI
/// refer to them by these strings. Sizes are the sprites' pixel sizes (the template sets the world size).
/// </summary>
/// <remarks>
/// Facing conventions: the ship, its bolts and all bullets point UP (+y; bullets fly along their local up).
/// Classic enemies and boss parts point RIGHT (+x): path flights turn local +x toward the direction of travel.
/// Freestyle line enemies and boss bodies point DOWN (-y): they fly or hang without turning.
/// Nine-slice insets (left, top, right, bottom, in sprite pixels) are given where a sprite is meant to be stretched.
/// </remarks>
public static class SpriteIds
{
    // Backgrounds, 540x960 each, opaque, tile seamlessly vertically (and horizontally); drawn x2 on the 1080x1920 screen.
    public const string Bg0 = "bg_0";
    public const string Bg1 = "bg_1";
    public const string Bg2 = "bg_2";
    public const string Bg3 = "bg_3";

    // Player ship, facing up.
    public const string PlayerShip = "player_ship";       // 160x160, nose at the top, engine at the bottom
    public const string PlayerFlame = "player_flame";     // 48x96, engine flame pointing down; flame root at the top edge
    public const string PlayerShield = "player_shield";   // 224x224, translucent bubble; draw additive or alpha over the ship
    public const string PlayerMuzzle = "player_muzzle";   // 48x48, gun muzzle flash
    public const string PlayerHitbox = "player_hitbox";   // 64x64, white dot with a dark rim: the ship's real collider

    // Player bolts, facing up.
    public const string BoltCyan = "bolt_cyan";           // 24x64, weapon levels 1-2
    public const string BoltYellow = "bolt_yellow";       // 24x64, weapon levels 1-2, side guns
    public const string BoltBig = "bolt_big";             // 40x96, weapon level 3
    public const string BoltSpread = "bolt_spread";       // 32x48, spread gun
    public const string BoltHoming = "bolt_homing";       // 36x56, aim (homing) bolt

    // Enemy bullets: glowing orbs with white cores; needles point up.
    public const string BulletMagentaSmall = "bullet_magenta_small";   // 32x32
    public const string BulletMagentaLarge = "bullet_magenta_large";   // 56x56
    public const string BulletOrangeSmall = "bullet_orange_small";     // 32x32
    public const string BulletOrangeLarge = "bullet_orange_large";     // 56x56
    public const string BulletNeedleMagenta = "bullet_needle_magenta"; // 20x56
    public const string BulletNeedleOrange = "bullet_needle_orange";   // 20x56

    // Lasers. The beam is a vertical strip whose rows are all alike, so it may be stretched or tiled along y.
    public const string LaserBeamShip = "laser_beam_ship";       // 32x64, cyan
    public const string LaserGlowShip = "laser_glow_ship";       // 96x128, soft halo strip, stretched along y
    public const string LaserMuzzleShip = "laser_muzzle_ship";   // 96x96
    public const string LaserHitShip = "laser_hit_ship";         // 96x96
    public const string LaserBeamEnemy = "laser_beam_enemy";     // 32x64, red-magenta
    public const string LaserGlowEnemy = "laser_glow_enemy";     // 96x128
    public const string LaserMuzzleEnemy = "laser_muzzle_enemy"; // 96x96
    public const string LaserHitEnemy = "laser_hit_enemy";       // 96x96

    // Coins: gold with an embossed star, so a spin about z shows.
    public const string CoinSmall = "coin_small"; // 48x48
    public const string Coin = "coin";            // 64x64
    public const string CoinBig = "coin_big";     // 80x80

    // Item badges, 96x96, round; index = item kind.
    public const string ItemCoin = "item_coin"; // 0 coin worth 10
    public const string ItemHealth = "item_health"; // 1 health, heart
    public const string ItemShield = "item_shield"; // 2 shield
    public const string ItemLevelUp = "item_level_up"; // 3 weapon level, LV arrow
    public const string ItemBigCoin = "item_big_coin"; // 4 big coin worth 200, 112x112
    public const string ItemAim = "item_aim"; // 5 aim, crosshair
    public const string ItemSpread = "item_spread"; // 6 spread shot, fan
    public const string ItemBomb = "item_bomb"; // 7 bomb
    public const string ItemLaser = "item_laser"; // 8 laser, beam
    public const string ItemMagnet = "item_magnet"; // 9 magnet

    // Classic enemies, 144x144, facing +x; variant = path variant 0-5: 0 crimson, 1 magenta, 2 orange, 3 lime, 4 violet, 5 electric blue.
    // Dart: arrowhead interceptor.
    public const string EnemyDart0 = "enemy_dart_0";
    public const string EnemyDart1 = "enemy_dart_1";
    public const string EnemyDart2 = "enemy_dart_2";
    public const string EnemyDart3 = "enemy_dart_3";
    public const string EnemyDart4 = "enemy_dart_4";
    public const string EnemyDart5 = "enemy_dart_5";
    // Manta: wide swept ray.
    public const string EnemyManta0 = "enemy_manta_0";
    public const string EnemyManta1 = "enemy_manta_1";
    public const string EnemyManta2 = "enemy_manta_2";
    public const string EnemyManta3 = "enemy_manta_3";
    public const string EnemyManta4 = "enemy_manta_4";
    public const string EnemyManta5 = "enemy_manta_5";
    // Scarab: armoured beetle with pincers.
    public const string EnemyScarab0 = "enemy_scarab_0";
    public const string EnemyScarab1 = "enemy_scarab_1";
    public const string EnemyScarab2 = "enemy_scarab_2";
    public const string EnemyScarab3 = "enemy_scarab_3";
    public const string EnemyScarab4 = "enemy_scarab_4";
    public const string EnemyScarab5 = "enemy_scarab_5";
    // Stinger: slim lancer with forked tail.
    public const string EnemyStinger0 = "enemy_stinger_0";
    public const string EnemyStinger1 = "enemy_stinger_1";
    public const string EnemyStinger2 = "enemy_stinger_2";
    public const string EnemyStinger3 = "enemy_stinger_3";
    public const string EnemyStinger4 = "enemy_stinger_4";
    public const string EnemyStinger5 = "enemy_stinger_5";
    // Orb: spiked disc drone (reads well when spinning).
    public const string EnemyOrb0 = "enemy_orb_0";
    public const string EnemyOrb1 = "enemy_orb_1";
    public const string EnemyOrb2 = "enemy_orb_2";
    public const string EnemyOrb3 = "enemy_orb_3";
    public const string EnemyOrb4 = "enemy_orb_4";
    public const string EnemyOrb5 = "enemy_orb_5";
    // Hammer: heavy twin-cannon gunship.
    public const string EnemyHammer0 = "enemy_hammer_0";
    public const string EnemyHammer1 = "enemy_hammer_1";
    public const string EnemyHammer2 = "enemy_hammer_2";
    public const string EnemyHammer3 = "enemy_hammer_3";
    public const string EnemyHammer4 = "enemy_hammer_4";
    public const string EnemyHammer5 = "enemy_hammer_5";

    // Freestyle line enemies, 128x128, facing down.
    public const string EnemyLine0 = "enemy_line_0"; // kite, teal
    public const string EnemyLine1 = "enemy_line_1"; // crab, amber
    public const string EnemyLine2 = "enemy_line_2"; // spike, rose
    public const string EnemyLine3 = "enemy_line_3"; // ring mine, lime

    // Bosses, facing down (they do not turn); parts face +x like Classic enemies.
    public const string Boss0 = "boss_0"; // 512x384, winged dreadnought
    public const string Boss1 = "boss_1"; // 480x480, ring fortress (round, fine for spinning bosses)
    public const string Boss2 = "boss_2"; // 544x416, mantis carrier with claws
    public const string Boss3 = "boss_3"; // 512x512, star citadel
    public const string BossTurret = "boss_turret"; // 160x160, gun pod, barrel toward +x
    public const string BossWing = "boss_wing";     // 176x112, blade wing, point toward +x
    public const string BossPod = "boss_pod";       // 144x144, armoured orb
    public const string BossDrone = "boss_drone";   // 128x128, small escort craft
    public const string EnemyHealthFrame = "enemy_health_frame"; // 128x20, slice (8, 6, 8, 6)
    public const string EnemyHealthFill = "enemy_health_fill";   // 128x20, same geometry as the frame

    // Effects: soft, meant for additive blending; the spark, streak and smoke are near white to take a tint.
    public const string FxFlash = "fx_flash";                    // 128x128, explosion flash
    public const string FxSpark = "fx_spark";                    // 32x32, soft round particle
    public const string FxStreak = "fx_streak";                  // 16x48, elongated spark, along y
    public const string FxSmoke = "fx_smoke";                    // 96x96, smoke puff
    public const string FxExplosion = "fx_explosion";            // 192x192, fireball burst
    public const string FxBombRing = "fx_bomb_ring";             // 256x256, bomb blast ring
    public const string FxElectric = "fx_electric";              // 128x384, electric hazard bolt, vertical
    public const string FxHit = "fx_hit";                        // 64x64, bullet hit spark
    public const string FxBossExplosion = "fx_boss_explosion";   // 384x384, boss explosion

    // UI: dark translucent plates with one accent (cyan #35E0FF). Icons are near white with a cyan glow.
    public const string UiPanel = "ui_panel";                         // 192x192, slice (48, 48, 48, 48)
    public const string UiButton = "ui_button";                       // 192x112, slice (40, 40, 40, 40)
    public const string UiButtonHover = "ui_button_hover";            // 192x112, slice (40, 40, 40, 40)
    public const string UiButtonPressed = "ui_button_pressed";        // 192x112, slice (40, 40, 40, 40)
    public const string UiButtonDisabled = "ui_button_disabled";      // 192x112, slice (40, 40, 40, 40)
    public const string UiButtonRound = "ui_button_round";            // 144x144, base for icon buttons
    public const string UiButtonRoundPressed = "ui_button_round_pressed"; // 144x144
    public const string UiSelectedRing = "ui_selected_ring";          // 144x144, marks the chosen option
    public const string UiIconSoundOn = "ui_icon_sound_on"; // 96x96
    public const string UiIconSoundOff = "ui_icon_sound_off"; // 96x96
    public const string UiIconPause = "ui_icon_pause"; // 96x96
    public const string UiIconPlay = "ui_icon_play"; // 96x96
    public const string UiIconHome = "ui_icon_home"; // 96x96
    public const string UiIconRestart = "ui_icon_restart"; // 96x96
    public const string UiIconSettings = "ui_icon_settings"; // 96x96
    public const string UiIconTrophy = "ui_icon_trophy"; // 96x96
    public const string UiIconLeaderboard = "ui_icon_leaderboard"; // 96x96
    public const string UiIconStar = "ui_icon_star"; // 96x96
    public const string UiIconQuit = "ui_icon_quit"; // 96x96
    public const string UiIconVideo = "ui_icon_video"; // 96x96
    public const string UiIconClose = "ui_icon_close"; // 96x96
    public const string UiIconCheck = "ui_icon_check"; // 96x96
    public const string UiIconBack = "ui_icon_back"; // 96x96
    public const string UiIconTouchDrag = "ui_icon_touch_drag"; // 96x96
    public const string UiIconDirectFollow = "ui_icon_direct_follow"; // 96x96
    public const string UiSliderTrack = "ui_slider_track";   // 256x32, slice (16, 8, 16, 8)
    public const string UiSliderFill = "ui_slider_fill";     // 256x32, slice (16, 8, 16, 8)
    public const string UiSliderKnob = "ui_slider_knob";     // 72x72
    public const string UiLoadingFrame = "ui_loading_frame"; // 512x48, slice (24, 16, 24, 16)
    public const string UiLoadingFill = "ui_loading_fill";   // 512x48, slice (24, 16, 24, 16); fill it horizontally
    public const string UiLogoPlate = "ui_logo_plate";       // 720x320, emblem and wings behind the title text
    public const string UiBannerPlate = "ui_banner_plate";   // 640x160, level banner, slice (96, 40, 96, 40)
    public const string UiFocusRing = "ui_focus_ring";       // 160x112, keyboard focus around a wide widget, slice (44, 44, 44, 44)
    public const string UiFocusRingRound = "ui_focus_ring_round"; // 176x176, keyboard focus around a round button

    // HUD.
    public const string HudIconShield = "hud_icon_shield"; // 64x64
    public const string HudIconAim = "hud_icon_aim"; // 64x64
    public const string HudIconSpread = "hud_icon_spread"; // 64x64
    public const string HudIconLaser = "hud_icon_laser"; // 64x64
    public const string HudIconMagnet = "hud_icon_magnet"; // 64x64
    public const string HudIconBomb = "hud_icon_bomb"; // 64x64
    public const string HudGaugeRingBg = "hud_gauge_ring_bg";     // 112x112
    public const string HudGaugeRingFill = "hud_gauge_ring_fill"; // 112x112, full ring; fill radially
    public const string HudGaugeBarBg = "hud_gauge_bar_bg";       // 128x24, slice (12, 8, 12, 8)
    public const string HudGaugeBarFill = "hud_gauge_bar_fill";   // 128x24, slice (12, 8, 12, 8)
    public const string HudHealthFrame = "hud_health_frame";      // 360x56, slice (28, 20, 28, 20)
    public const string HudHealthFill = "hud_health_fill";        // 360x56, same geometry as the frame; fill horizontally
    public const string HudBombButton = "hud_bomb_button";        // 144x144

    /// <summary>A 1x1 opaque white pixel, for solid quads and lines (sample its centre).</summary>
    public const string White = "white";

    /// <summary>The four background variants.</summary>
    public static IReadOnlyList<string> Backgrounds { get; } = [Bg0, Bg1, Bg2, Bg3];

    /// <summary>The three coin looks, small to big.</summary>
    public static IReadOnlyList<string> CoinLooks { get; } = [CoinSmall, Coin, CoinBig];

    /// <summary>Item badges indexed by item kind 0-9.</summary>
    public static IReadOnlyList<string> ItemBadges { get; } =
        [ItemCoin, ItemHealth, ItemShield, ItemLevelUp, ItemBigCoin, ItemAim, ItemSpread, ItemBomb, ItemLaser, ItemMagnet];

    /// <summary>Names of the Classic enemy kinds, in the order of <see cref="ClassicEnemies"/>.</summary>
    public static IReadOnlyList<string> ClassicEnemyKinds { get; } = ["dart", "manta", "scarab", "stinger", "orb", "hammer"];

    /// <summary>Classic enemy sprites: [kind][path variant 0-5].</summary>
    public static IReadOnlyList<IReadOnlyList<string>> ClassicEnemies { get; } =
    [
        new[] { EnemyDart0, EnemyDart1, EnemyDart2, EnemyDart3, EnemyDart4, EnemyDart5 },
        new[] { EnemyManta0, EnemyManta1, EnemyManta2, EnemyManta3, EnemyManta4, EnemyManta5 },
        new[] { EnemyScarab0, EnemyScarab1, EnemyScarab2, EnemyScarab3, EnemyScarab4, EnemyScarab5 },
        new[] { EnemyStinger0, EnemyStinger1, EnemyStinger2, EnemyStinger3, EnemyStinger4, EnemyStinger5 },
        new[] { EnemyOrb0, EnemyOrb1, EnemyOrb2, EnemyOrb3, EnemyOrb4, EnemyOrb5 },
        new[] { EnemyHammer0, EnemyHammer1, EnemyHammer2, EnemyHammer3, EnemyHammer4, EnemyHammer5 },
    ];

    /// <summary>The four Freestyle line enemies.</summary>
    public static IReadOnlyList<string> LineEnemies { get; } = [EnemyLine0, EnemyLine1, EnemyLine2, EnemyLine3];

    /// <summary>The boss bodies.</summary>
    public static IReadOnlyList<string> Bosses { get; } = [Boss0, Boss1, Boss2, Boss3];

    /// <summary>The boss parts.</summary>
    public static IReadOnlyList<string> BossParts { get; } = [BossTurret, BossWing, BossPod, BossDrone];

    /// <summary>HUD gauge icons: shield, aim, spread, laser, magnet, bomb.</summary>
    public static IReadOnlyList<string> HudIcons { get; } = [HudIconShield, HudIconAim, HudIconSpread, HudIconLaser, HudIconMagnet, HudIconBomb];

    /// <summary>Every sprite id, each once.</summary>
    public static IReadOnlyList<string> All { get; } = BuildAll();

    private static string[] BuildAll() =>
    [
        .. Backgrounds,
        PlayerShip, PlayerFlame, PlayerShield, PlayerMuzzle, PlayerHitbox,
        BoltCyan, BoltYellow, BoltBig, BoltSpread, BoltHoming,
        BulletMagentaSmall, BulletMagentaLarge, BulletOrangeSmall, BulletOrangeLarge, BulletNeedleMagenta, BulletNeedleOrange,
        LaserBeamShip, LaserGlowShip, LaserMuzzleShip, LaserHitShip, LaserBeamEnemy, LaserGlowEnemy, LaserMuzzleEnemy, LaserHitEnemy,
        .. CoinLooks,
        .. ItemBadges,
        .. ClassicEnemies.SelectMany(k => k),
        .. LineEnemies,
        .. Bosses,
        .. BossParts,
        EnemyHealthFrame, EnemyHealthFill,
        FxFlash, FxSpark, FxStreak, FxSmoke, FxExplosion, FxBombRing, FxElectric, FxHit, FxBossExplosion,
        UiPanel, UiButton, UiButtonHover, UiButtonPressed, UiButtonDisabled, UiButtonRound, UiButtonRoundPressed, UiSelectedRing,
        UiIconSoundOn, UiIconSoundOff, UiIconPause, UiIconPlay, UiIconHome, UiIconRestart, UiIconSettings, UiIconTrophy, UiIconLeaderboard, UiIconStar, UiIconQuit, UiIconVideo, UiIconClose, UiIconCheck, UiIconBack, UiIconTouchDrag, UiIconDirectFollow,
        UiSliderTrack, UiSliderFill, UiSliderKnob, UiLoadingFrame, UiLoadingFill, UiLogoPlate, UiBannerPlate, UiFocusRing, UiFocusRingRound,
        .. HudIcons,
        HudGaugeRingBg, HudGaugeRingFill, HudGaugeBarBg, HudGaugeBarFill, HudHealthFrame, HudHealthFill, HudBombButton,
        White,
    ];
}
