using Starwake.Engine;
using Starwake.Game.Enemies;
using Starwake.Game.Patterns;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Templates.Enemies;

// The four Freestyle enemies: straight descents, art facing down. The ship has one point of health in Freestyle,
// so their fire is sparse and slow.
public sealed partial class EnemyTemplates
{
    private const float LineSize = 0.8f;

    private EntityTemplate Line(string name, int look, float radius, Color trail, Func<World, Entity, EnemyController> setup) =>
        new(name, w =>
        {
            var sprite = SpriteIds.LineEnemies[look];
            var e = EnemyRoot(w, name, sprite, LineSize, radius);
            AddTrail(e, trail, new Vec3(0f, 0.36f, 0f));
            // The guns sit on a child that the hold keeps off until the enemy is in view (see HoldFireAboveView).
            var guns = new Entity(w, HoldFireAboveView.GunsName);
            guns.SetParent(e, false);
            var c = Rewards(setup(w, guns));
            c.spriteEnemy = [sprite, sprite, sprite, sprite, sprite, sprite];
            c.typePath = TypePath.line;
            c.canMove = true;
            e.AddComponent(c);
            e.AddComponent(new HoldFireAboveView());
            return e;
        });

    // Kite: unarmed, quick to kill.
    private EntityTemplate KiteTemplate() => Line("LineKite", 0, 0.3f, Color.FromHex(0x3DE0C8), (w, e) =>
        new EnemyController { maxHp = 3f, point = 10, countCoin = 1 });

    // Crab: one slow aimed shot now and then.
    private EntityTemplate CrabTemplate() => Line("LineCrab", 1, 0.34f, Color.FromHex(0xFFC04A), (w, e) =>
    {
        var aimed = EnemyShots.Add(e, new LinearLockOnShot(), EnemyBullets.OrangeSmall, 2.2f);
        EnemyShots.Controller(e, false, (aimed, 2.6f));
        return new EnemyController { maxHp = 5f, point = 15, countCoin = 1 };
    });

    // Spike: a slow three-way fan.
    private EntityTemplate SpikeTemplate() => Line("LineSpike", 2, 0.32f, Color.FromHex(0xFF6A9A), (w, e) =>
    {
        var fan = EnemyShots.Add(e, new NwayShot { _WayNum = 3, _CenterAngle = 180f, _BetweenAngle = 22f, _NextLineDelay = 0f }, EnemyBullets.MagentaSmall, 2f);
        EnemyShots.Controller(e, false, (fan, 3.2f));
        return new EnemyController { maxHp = 6f, point = 18, countCoin = 2 };
    });

    // Ring mine: spins down and lets off one loose ring.
    private EntityTemplate MineTemplate() => Line("LineMine", 3, 0.34f, Color.FromHex(0xA8FF4A), (w, e) =>
    {
        var ring = EnemyShots.Add(e, new CircleShot(), EnemyBullets.OrangeSmall, 1.8f, 6);
        EnemyShots.Controller(e, false, (ring, 4f));
        return new EnemyController { maxHp = 8f, point = 22, countCoin = 2, isRotate = true, speedRotate = 2.4f };
    });
}
