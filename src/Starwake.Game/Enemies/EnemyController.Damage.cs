using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Engine.Tweens;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Session;

namespace Starwake.Game.Enemies;

// Damage, removal, rewards and drops.
public sealed partial class EnemyController
{
    /// <summary>Drop table: the draw (0-99) that drops each of the entries 0-7 of <see cref="Item"/>.</summary>
    public static readonly int[] DropDraws = [0, 9, 15, 26, 34, 40, 48, 58];

    /// <summary>Torque applied with every drop's push.</summary>
    public const float DropTorque = 4.5f;

    public override void OnTriggerEnter(Collider2D other)
    {
        if (other.Tag != PlayerBulletTag) return;
        var bullet = other.Entity;
        Vec3 p = bullet.Position;
        float power = bullet.GetComponent<BulletController>()?._Power ?? 0f;
        ShotPatternKit.ReleaseBullet(bullet);
        if (p.LengthSquared < 9.9999994e-11f) return;
        Spawn(explosionBulletPlayer, p);
        HitEnemy(power);
    }

    /// <summary>Takes <paramref name="power"/> damage; a boss part passes it to its boss.</summary>
    public void HitEnemy(float power)
    {
        // Out of play already (shot down earlier in the same physics step): no second reward.
        if (!Entity.ActiveInHierarchy) return;
        if (isChildOfBoss)
        {
            var boss = _boss ?? Entity.Parent?.GetComponent<BossController>();
            if (boss == null || !boss.Entity.ActiveInHierarchy) return;
            boss.hp -= power;
            if (boss.hp <= 0f) boss.Die();
            return;
        }
        _Hp -= power;
        if (_Hp <= 0f) EnemyDie();
    }

    /// <summary>Removes the enemy; when it was shot down, first explodes, drops and credits its points.</summary>
    public void EnemyDie()
    {
        if (_Hp <= 0f && Entity.ActiveInHierarchy)
        {
            var at = Entity.Position;
            Spawn(explosion, at);
            int r = World.Random.Range(0, 100);
            int entry = Array.IndexOf(DropDraws, r);
            if (entry >= 0 && entry < Item.Count && Item[entry] is { } itemTemplate)
                Push(Spawn(itemTemplate, at), -5, 5);
            for (int i = 0; i < countCoin; i++)
            {
                var c = Spawn(coin, at);
                int look = World.Random.Range(0, 3);
                var looks = DropLooks.CoinLooksOf(c, coinLooks);
                var sr = c?.GetComponent<SpriteRenderer>() ?? c?.GetComponentInChildren<SpriteRenderer>(true);
                if (sr != null && look < looks.Count) sr.SpriteId = looks[look];
                Push(c, -5, 5);
            }
            var session = GameSession.Of(World);
            session.Ship?.AddCoin(point);
            session.ReportEnemyShotDown(at, point);
        }
        Tween.Kill(Entity);
        World.Pool.Recycle(Entity);
    }

    private Entity? Spawn(EntityTemplate? template, Vec3 at) =>
        template == null ? null : World.Pool.Spawn(template, at, objectPool is { IsDestroyed: false } ? objectPool : null);

    // fx in [fxMin, fxMax), fy in 30-34, drawn in that order even when the drop is missing.
    private void Push(Entity? drop, int fxMin, int fxMax)
    {
        var (fx, fy) = DrawPush(fxMin, fxMax);
        var body = drop?.GetComponent<Rigidbody2D>();
        if (body == null) return;
        body.AddForce(new Vec2(fx, fy));
        body.AddTorque(DropTorque);
    }

    private (int Fx, int Fy) DrawPush(int fxMin, int fxMax)
    {
        int fx = World.Random.Range(fxMin, fxMax);
        int fy = World.Random.Range(30, 35);
        return (fx, fy);
    }
}
