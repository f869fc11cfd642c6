namespace Starwake.Game.Content;

/// <summary>The entity tags the game uses, each defined once; the components' own tag names refer to these.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string EnemyBullet = "EnemyBullet";
    public const string PlayerBullet = "PlayerBullet";
    /// <summary>The left wave spawner (the ship finds its level and enemies through it).</summary>
    public const string GenEnemy = "GenEnemy";
    /// <summary>Gun-set entries that are effects, not guns.</summary>
    public const string Particles = "Particles";
    /// <summary>The parent of pooled effects, coins and items.</summary>
    public const string ObjectPool = "ObjectPool";
    public const string Item = "Item";
    /// <summary>The four boxes just outside the view.</summary>
    public const string Edge = "Edge";
    public const string Boss2 = "Boss2";
    public const string Boss8 = "Boss8";
}
