using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Patterns;

namespace Starwake.Game.Player;

// Fair damage: a short time after a hit or a revival in which the ship blinks and cannot be hit.
public sealed partial class PlaneController
{
    /// <summary>Seconds of game time the ship cannot be hit after a bullet or a body has hit it.</summary>
    public const float HitMercySeconds = 1.5f;

    /// <summary>Seconds of game time the ship cannot be hit after a revival.</summary>
    public const float RevivalMercySeconds = 3f;

    /// <summary>Blink period while the ship cannot be hit: shown for half of it, hidden for the other half.</summary>
    public const float BlinkPeriod = 0.12f;

    // Game time until which no hit lands; NaN-free, 0 means none pending.
    private float _mercyUntil;
    private SpriteRenderer? _hull;

    /// <summary>The ship cannot be hit now (a hit or a revival happened a moment ago).</summary>
    public bool IsInvulnerable => Entity.ActiveInHierarchy && World.Time.Now < _mercyUntil;

    /// <summary>Seconds left of the time the ship cannot be hit (0 when it can).</summary>
    public float MercyLeft => MathF.Max(0f, _mercyUntil - World.Time.Now);

    /// <summary>Nothing can hit the ship for <paramref name="seconds"/> from now (a longer time already running is kept).</summary>
    public void GrantMercy(float seconds) => _mercyUntil = MathF.Max(_mercyUntil, World.Time.Now + seconds);

    private void ClearMercy()
    {
        _mercyUntil = 0f;
        ShowHull(true);
    }

    // Blinks the hull while the mercy runs; shows it steadily once it is over.
    private void UpdateMercyBlink()
    {
        float left = _mercyUntil - World.Time.Now;
        if (left <= 0f) { ShowHull(true); return; }
        ShowHull(left % BlinkPeriod >= BlinkPeriod / 2f);
    }

    private void ShowHull(bool visible)
    {
        _hull ??= GetComponent<SpriteRenderer>();
        if (_hull != null && _hull.Visible != visible) _hull.Visible = visible;
    }

    // A revived ship starts on a clean screen: every enemy bullet goes back to its pool, in hierarchy order. The list
    // is the ship's own, so a revival after the first allocates nothing.
    private readonly List<Entity> _bulletsToClear = new();

    private void ClearEnemyBullets()
    {
        _bulletsToClear.Clear();
        World.FindAllWithTag(EnemyBulletTag, _bulletsToClear);
        try
        {
            foreach (var bullet in _bulletsToClear) ShotPatternKit.ReleaseBullet(bullet);
        }
        finally
        {
            _bulletsToClear.Clear();
        }
    }
}
