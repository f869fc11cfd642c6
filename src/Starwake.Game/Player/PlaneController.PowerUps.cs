using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Game.Flow;
using Starwake.Game.Session;

namespace Starwake.Game.Player;

// Timed power-ups, their countdowns and expiries, and the bomb.
public sealed partial class PlaneController
{
    /// <summary>Damage the bomb deals to every active enemy under the "GenEnemy" spawner.</summary>
    public const float BombDamage = 10f;

    public void AddShield()
    {
        isShield = true;
        SetShield();
    }

    /// <summary>The shield visual is shown exactly while the shield is up.</summary>
    public void SetShield() => shield?.SetActive(isShield);

    public void AddAimItem() => isAim = true;

    public void AddSpreadBulletItem()
    {
        SwitchOffGunSets();
        if (bulletSpread == null) return;
        bulletSpread.SetActive(true);
        ShipPatterns.StartOwnController(bulletSpread);
    }

    public void AddLaser()
    {
        SwitchOffGunSets();
        laser?.SetActive(true);
    }

    /// <summary>Shows the bomb control; a second bomb while one is held changes nothing.</summary>
    public void AddBoom() => boomItem?.SetActive(true);

    /// <summary>The bomb control fires the bomb: explosion, sound, control hidden, 10 damage to every active enemy.</summary>
    public void ActiveBoom()
    {
        if (_ExplosionBoom != null && objectPool != null)
            World.Pool.Spawn(_ExplosionBoom, objectPool.Position, objectPool);
        boomItem?.GetComponentInParent<AudioSource>(includeInactive: true)?.Play();
        boomItem?.SetActive(false);
        var spawner = GenEnemy;
        if (spawner == null) return;
        foreach (var enemy in spawner.GetComponentsInChildren<IDamageable>(includeInactive: false))
        {
            // An earlier hit may have taken this one out of play (a boss dying takes its parts with it).
            if (enemy is Component { Entity.ActiveInHierarchy: false }) continue;
            enemy.HitEnemy(BombDamage);
        }
    }

    // Starting a countdown: flag, start time on the game clock, full gauge. Items may call these or set the fields.
    public void StartShieldCountDown() { isShieldCountDown = true; ShieldstartTime = Time.Now; GameSession.Of(World).Screens?.ActiveCountDownShield(1f); }
    public void StartAimCountDown() { isAimCountDown = true; AimstartTime = Time.Now; GameSession.Of(World).Screens?.ActiveCountDownAim(1f); }
    public void StartDantoaCountDown() { isDantoaCountDown = true; DantoastartTime = Time.Now; GameSession.Of(World).Screens?.ActiveCountDownDantoa(1f); }
    public void StartLaserCountDown() { isLaserCountDown = true; LaserstartTime = Time.Now; GameSession.Of(World).Screens?.ActiveCountDownLaser(1f); }
    public void StartMagnetCountDown() { isMagnetCountDown = true; MagnetstartTime = Time.Now; GameSession.Of(World).Screens?.ActiveCountDownMagnet(1f); }

    private void UpdateCountDowns()
    {
        if (isCountDown && Tick(startTime, timeItemActive, Gauge.Item))
        {
            isCountDown = false;
            Reset();
        }
        if (isAimCountDown && Tick(AimstartTime, AimtimeItemActive, Gauge.Aim))
        {
            isAimCountDown = false;
            ResetAim();
        }
        if (isDantoaCountDown && Tick(DantoastartTime, DantoatimeItemActive, Gauge.Dantoa))
        {
            isDantoaCountDown = false;
            ResetDantoa();
        }
        if (isLaserCountDown && Tick(LaserstartTime, LasertimeItemActive, Gauge.Laser))
        {
            isLaserCountDown = false;
            ResetLaser();
        }
        if (isShieldCountDown && Tick(ShieldstartTime, ShieldtimeItemActive, Gauge.Shield))
        {
            isShieldCountDown = false;
            ResetShield();
        }
        if (isMagnetCountDown && Tick(MagnetstartTime, MagnettimeItemActive, Gauge.Magnet))
        {
            isMagnetCountDown = false;
            ResetMagnet();
        }
    }

    private enum Gauge { Item, Aim, Dantoa, Laser, Shield, Magnet }

    // Shows the gauge's fill, then reads the clock again and tells whether the countdown has run out.
    private bool Tick(float start, float duration, Gauge gauge)
    {
        float fill = duration > 0f ? 1f - (Time.Now - start) / duration : 0f;
        var ui = GameSession.Of(World).Screens;
        if (ui != null)
        {
            switch (gauge)
            {
                case Gauge.Item: ui.ActiveCountDownItem(fill); break;
                case Gauge.Aim: ui.ActiveCountDownAim(fill); break;
                case Gauge.Dantoa: ui.ActiveCountDownDantoa(fill); break;
                case Gauge.Laser: ui.ActiveCountDownLaser(fill); break;
                case Gauge.Shield: ui.ActiveCountDownShield(fill); break;
                case Gauge.Magnet: ui.ActiveCountDownMagnet(fill); break;
            }
        }
        return Time.Now - start >= duration;
    }

    /// <summary>Generic item expiry: every power-up off, the level's guns back.</summary>
    public void Reset()
    {
        GameSession.Of(World).Screens?.DeactiveCountDownItem();
        isShield = false;
        isAim = false;
        bulletSpread?.SetActive(false);
        ResetLaserWeapon();
        SetShoot();
        SetShield();
    }

    public void ResetAim()
    {
        GameSession.Of(World).Screens?.DeactiveCountDownAim();
        isAim = false;
        SetShoot();
    }

    public void ResetDantoa()
    {
        GameSession.Of(World).Screens?.DeactiveCountDownDantoa();
        bulletSpread?.SetActive(false);
        SetShoot();
    }

    public void ResetLaser()
    {
        GameSession.Of(World).Screens?.DeactiveCountDownLaser();
        ResetLaserWeapon();
        SetShoot();
    }

    public void ResetShield()
    {
        GameSession.Of(World).Screens?.DeactiveCountDownShield();
        isShield = false;
        SetShoot();
        SetShield();
    }

    public void ResetMagnet() => GameSession.Of(World).Screens?.DeactiveCountDownMagnet();

    private void SwitchOffGunSets()
    {
        foreach (var set in LvPlayers)
            if (set != null && set.Tag != ParticlesTag) set.SetActive(false);
    }
}
