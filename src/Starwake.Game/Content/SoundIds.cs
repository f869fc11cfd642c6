using System.Collections.ObjectModel;

namespace Starwake.Game.Content;

/// <summary>Ids of every sound the game plays. The desktop host synthesises one clip per id at load.</summary>
public static class SoundIds
{
    public const string PlayerShot = "player_shot";
    public const string Hit = "hit";
    public const string EnemyExplosion = "enemy_explosion";
    public const string BossExplosion = "boss_explosion";
    public const string PlayerExplosion = "player_explosion";
    public const string Coin = "coin";
    public const string PowerUp = "power_up";
    public const string Laser = "laser";
    public const string Bomb = "bomb";
    public const string ShieldHit = "shield_hit";
    public const string UiClick = "ui_click";
    public const string LevelStart = "level_start";
    public const string BossWarning = "boss_warning";
    public const string GameOver = "game_over";
    public const string MusicClassic = "music_classic";
    public const string MusicFreestyle = "music_freestyle";

    /// <summary>Short one-shot effects.</summary>
    public static IReadOnlyList<string> Effects { get; } = new ReadOnlyCollection<string>(
    [
        PlayerShot, Hit, EnemyExplosion, BossExplosion, PlayerExplosion, Coin, PowerUp, Laser, Bomb,
        ShieldHit, UiClick, LevelStart, BossWarning, GameOver,
    ]);

    /// <summary>Looping music, one per game mode.</summary>
    public static IReadOnlyList<string> Music { get; } = new ReadOnlyCollection<string>([MusicClassic, MusicFreestyle]);

    /// <summary>Every id: effects first, then music.</summary>
    public static IReadOnlyList<string> All { get; } = new ReadOnlyCollection<string>([.. Effects, .. Music]);

    /// <summary>True for the looping music ids.</summary>
    public static bool IsMusic(string id) => id is MusicClassic or MusicFreestyle;
}
