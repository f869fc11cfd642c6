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
    public void StartShieldCountDown() => StartCountDown(PowerUpKind.Shield);
    public void StartAimCountDown() => StartCountDown(PowerUpKind.Aim);
    public void StartDantoaCountDown() => StartCountDown(PowerUpKind.Dantoa);
    public void StartLaserCountDown() => StartCountDown(PowerUpKind.Laser);
    public void StartMagnetCountDown() => StartCountDown(PowerUpKind.Magnet);

    /// <summary>Starts the countdown of <paramref name="kind"/>: running, started now, its gauge full.</summary>
    public void StartCountDown(PowerUpKind kind)
    {
        var row = PowerUp(kind);
        row.Running = true;
        row.Start = Time.Now;
        ShowGauge(kind, 1f);
    }

    /// <summary>A collected power-up: its effect and its countdown, in the row's order.</summary>
    public void ApplyPowerUp(PowerUpKind kind)
    {
        var row = PowerUp(kind);
        if (row.CountdownBeforeEffect)
        {
            row.Running = true;
            row.Start = Time.Now;
            row.Effect?.Invoke();
            ShowGauge(kind, 1f);
            return;
        }
        row.Effect?.Invoke();
        StartCountDown(kind);
    }

    /// <summary>A run starts afresh: every countdown is stopped and its effect ended, as in a ship that never flew.</summary>
    public void ResetForRun()
    {
        foreach (var row in _powerUps)
        {
            if (!row.Running) continue;
            row.Running = false;
            row.Start = 0f;
            row.Expire();
        }
        // A finger that went down before the run starts its drag afresh, as in a ship that never flew.
        isClick = false;
        GetComponent<PlayerController>()?.ResetDrag();
        OnStart();
    }

    private void UpdateCountDowns()
    {
        foreach (var row in _powerUps)
        {
            if (!row.Running) continue;
            // Show the gauge's fill, then read the clock again and tell whether the countdown has run out.
            ShowGauge(row.Kind, row.Fill(Time.Now));
            if (!row.IsOver(Time.Now)) continue;
            row.Running = false;
            row.Expire();
        }
    }

    /// <summary>Generic item expiry: every power-up off, the level's guns back.</summary>
    public void Reset()
    {
        HideGauge(PowerUpKind.Item);
        isShield = false;
        isAim = false;
        bulletSpread?.SetActive(false);
        ResetLaserWeapon();
        SetShoot();
        SetShield();
    }

    public void ResetAim()
    {
        HideGauge(PowerUpKind.Aim);
        isAim = false;
        SetShoot();
    }

    public void ResetDantoa()
    {
        HideGauge(PowerUpKind.Dantoa);
        bulletSpread?.SetActive(false);
        SetShoot();
    }

    public void ResetLaser()
    {
        HideGauge(PowerUpKind.Laser);
        ResetLaserWeapon();
        SetShoot();
    }

    public void ResetShield()
    {
        HideGauge(PowerUpKind.Shield);
        isShield = false;
        SetShoot();
        SetShield();
    }

    public void ResetMagnet() => HideGauge(PowerUpKind.Magnet);

    private void SwitchOffGunSets()
    {
        foreach (var set in LvPlayers)
            if (set != null && set.Tag != ParticlesTag) set.SetActive(false);
    }
}
