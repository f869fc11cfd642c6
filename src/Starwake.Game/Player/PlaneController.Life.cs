using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Game.Flow;
using Starwake.Game.Session;

namespace Starwake.Game.Player;

// Start and reset, health and damage, death and revival, coins.
public sealed partial class PlaneController
{
    /// <summary>Enemy bullets gain one point of damage per this many spawner levels (integer division).</summary>
    public const int LevelsPerBonusPoint = 15;

    /// <summary>Damage an enemy body takes from touching the ship, shield or not.</summary>
    public const float BodyContactDamageToEnemy = 10f;

    /// <summary>Places and resets the ship for play. Countdowns that were running keep running; coins are kept.</summary>
    public void OnStart()
    {
        hasRun = true;
        Entity.SetActive(true);
        if (pointBornPlayer != null) Entity.Position = pointBornPlayer.Position;
        lv = 1;
        canController = true;
        ClearMercy();
        HPmax = FullHealth;
        preHP = HPmax;
        isShield = false;
        isAim = false;
        SetShoot();
        SetShield();
        boomItem?.SetActive(false);
        ResetLaserWeapon();
        bulletSpread?.SetActive(false);
        HideGauge(PowerUpKind.Item);
        ReportHealth();
        ReportCoins();
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        var c = other.Entity;
        // A bullet or a body that reaches the ship while it cannot be hit passes by; a hit that lands starts the mercy.
        if (IsInvulnerable) return;
        if (c.Tag == EnemyBulletTag)
        {
            float power = (c.GetComponent<BulletController>()?._Power ?? 0f) + SpawnerLevel / LevelsPerBonusPoint;
            OnHit(power);
            ShipPatterns.ReleaseBullet(c);
            if (!isShield) GrantMercy(HitMercySeconds);
        }
        if (c.Tag == EnemyTag)
        {
            var enemy = c.GetComponent<IDamageable>();
            if (enemy != null)
            {
                OnHit(enemy._Hp / 10f + 1f);
                enemy.HitEnemy(BodyContactDamageToEnemy);
                if (!isShield) GrantMercy(HitMercySeconds);
            }
        }
        ReportHealth();
    }

    /// <summary>
    /// Takes <paramref name="power"/> damage unless the shield is up or the ship cannot be hit (a hit or a revival a
    /// moment ago): flash, short shake, and death at 0. A beam calls this every frame of contact without starting
    /// the mercy itself.
    /// </summary>
    public void OnHit(float power)
    {
        if (IsInvulnerable) return;
        var audio = Engine.Audio.AudioListener.Of(World);
        if (isShield) { audio.PlayOneShot(Content.SoundIds.ShieldHit, 0.6f); return; }
        audio.PlayOneShot(Content.SoundIds.Hit, 0.8f);
        anim?.SetTrigger(DamageTrigger);
        GetComponent<ShakeCamera>()?.Shake(0.1f, 0.1f);
        preHP -= power;
        if (preHP <= 0f)
        {
            Die();
            GameSession.Of(World).IsEndGame = true;
        }
    }

    /// <summary>Health back to full.</summary>
    public void AddHP()
    {
        preHP = HPmax;
        ReportHealth();
    }

    public void AddCoin(int money) => coin += money;

    /// <summary>Death explosion (from the entity pool, to which it returns by itself) and the ship goes out of play.</summary>
    public void Die()
    {
        bool classic = World.Prefs.GetInt(PrefKeys.Mode, GameMode.Classic) == GameMode.Classic;
        GameSession.Of(World).ReportShipShotDown(Entity.Position, classic ? SpawnerLevel + 1 : 0);
        if (_ExplosionTemplate != null) World.Pool.Spawn(_ExplosionTemplate, Entity.Position, null);
        Engine.Audio.AudioListener.Of(World).PlayOneShot(Content.SoundIds.PlayerExplosion);
        Entity.SetActive(false);
    }

    /// <summary>Revival after a rewarded video: the same run goes on at full health and level 1, coins kept.</summary>
    public void HoiSinh(bool ok)
    {
        if (!ok) return;
        GameSession.Of(World).IsShowVideo = true;
        World.Time.TimeScale = 1f;
        RevivalStarted?.Invoke();
        Entity.SetActive(true);
        if (pointBornPlayer != null) Entity.Position = pointBornPlayer.Position;
        canController = true;
        HPmax = FullHealth;
        preHP = HPmax;
        isShield = false;
        isAim = false;
        SetShoot();
        SetShield();
        boomItem?.SetActive(false);
        Revived?.Invoke();
        ResetLaserWeapon();
        bulletSpread?.SetActive(false);
        ReportHealth();
        ClearEnemyBullets();
        GrantMercy(RevivalMercySeconds);
    }

    private void ResetLaserWeapon()
    {
        if (laser == null || !laser.ActiveSelf) return;
        laser.GetComponent<LaserBeam>()?.Reset();
        laser.SetActive(false);
    }
}
