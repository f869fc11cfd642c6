using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Tweens;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Session;
using Starwake.Game.Content;

namespace Starwake.Game.Arena.Items;

/// <summary>
/// A coin or power-up dropped by a shot-down enemy: moved by its rigid body, spun if it is a coin, pulled to the
/// ship while the magnet runs, and collected (effect applied, back to the pool) when it touches the ship.
/// </summary>
public sealed class Item : Component
{
    public const string ItemTag = Tags.Item;
    public const string PlayerTag = Tags.Player;

    // Kinds.
    public const int Coin10 = 0;
    public const int Health = 1;
    public const int Shield = 2;
    public const int LevelUp = 3;
    public const int Coin200 = 4;
    public const int Aim = 5;
    public const int Spread = 6;
    public const int Bomb = 7;
    public const int Laser = 8;
    public const int Magnet = 9;

    /// <summary>Number of kinds with an effect (0-9).</summary>
    public const int KindCount = 10;

    /// <summary>Radius, in world units, of the circle around the item in which the magnet looks for the ship.</summary>
    public const float MagnetRadius = 1f;

    /// <summary>World units per second at which the magnet pulls an item to the ship.</summary>
    public const float MagnetSpeed = 10f;

    /// <summary>Item kind; see the kind constants. Other values are collected without effect.</summary>
    public int id;

    /// <summary>Physics layers searched for the ship by the magnet (only the ship's colliders live there).</summary>
    public int layerPlayer;

    /// <summary>Alternative looks (sprite ids) of a coin; dropping enemies pick one of the first three.</summary>
    public string[] coin = [];

    /// <summary>Coins (kinds 0 and 4) spin; other kinds do not.</summary>
    public bool IsCoin => id is Coin10 or Coin200;

    public override void OnEnable()
    {
        if (IsCoin)
            Tween.Rotate(Entity, new Vec3(0f, 0f, 360f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetRecyclable();
    }

    public override void OnDisable() => Tween.Kill(Entity);

    public override void FixedUpdate()
    {
        // The scene's one ship without a running magnet: nothing to find, so skip the query (it scans every collider).
        if (GameSession.Of(World).Ship is { isMagnetCountDown: false }) return;
        var p = Entity.Position;
        var hit = Physics2D.Of(World).OverlapCircle(new Vec2(p.X, p.Y), MagnetRadius, layerPlayer);
        if (hit == null) return;
        var ship = hit.Entity.GetComponentInParent<PlaneController>(); // the body or its magnet field
        if (ship == null || !ship.isMagnetCountDown) return;
        var s = hit.Entity.Position;
        float d = Vec3.Distance(p, s);
        // 10 units/s toward the ship, never past it (t reaches 1 within the last step; d = 0 gives +inf → 1).
        float t = Mathf.Clamp01(MagnetSpeed / d * Time.FixedDeltaTime);
        Entity.Position = new Vec3(p.X + (s.X - p.X) * t, p.Y + (s.Y - p.Y) * t, 0f);
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        if (other.Tag != PlayerTag) return;
        ApplyEffect(GameSession.Of(World).Ship);
        World.Pool.Recycle(Entity);
    }

    /// <summary>Returns the item to the entity pool (for bindings on a template: an animation event or a timer).</summary>
    public void DestroyItem() => World.Pool.Recycle(Entity);

    // The effect of this item's kind on the ship; a timed power-up is its row in the ship's table (effect, countdown).
    private void ApplyEffect(PlaneController? ship)
    {
        if (ship == null) return;
        Engine.Audio.AudioListener.Of(World).PlayOneShot(id is Coin10 or Coin200 ? Content.SoundIds.Coin : Content.SoundIds.PowerUp, 0.7f);
        switch (id)
        {
            case Coin10: ship.AddCoin(10); break;
            case Health: ship.AddHP(); break;
            case Shield: ship.ApplyPowerUp(PowerUpKind.Shield); break;
            case LevelUp: ship.AddUpLvItem(); break;
            case Coin200: ship.AddCoin(200); break;
            case Aim: ship.ApplyPowerUp(PowerUpKind.Aim); break;
            case Spread: ship.ApplyPowerUp(PowerUpKind.Dantoa); break;
            case Bomb: ship.AddBoom(); break;
            case Laser: ship.ApplyPowerUp(PowerUpKind.Laser); break;
            case Magnet: ship.ApplyPowerUp(PowerUpKind.Magnet); break;
        }
    }
}
