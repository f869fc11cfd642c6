/*
 * Builds the explosions of enemies and bosses, and the particle trail that EnemyTemplates hangs
 * behind an enemy. Both explosions have the same make-up: two sprite children animated by one clip
 * on the root, a single burst of sparks and a sound that starts on awake. They differ in how they
 * end: the enemy's runs on a timer component, the boss's on an event at the end of its clip.
 * EnemyDrops hands both templates to the enemies as defaults.
 */
using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Engine.Audio;
using Starwake.Engine.Particles;
using Starwake.Engine.Rendering;
using Starwake.Game.Arena.Effects;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Templates.Enemies;

/// <summary>Explosions of shot-down enemies and bosses; pooled, they go back to the pool by themselves.</summary>
public static class EnemyEffects
{
    private static readonly Color Fire = Color.FromHex(0xFF9A3D);
    private static readonly Color Hot = Color.FromHex(0xFFE08A);

    /// <summary>Seconds an enemy explosion stays in play.</summary>
    public const float ExplosionTime = 0.7f;

    /// <summary>Seconds a boss explosion plays before it removes itself.</summary>
    public const float BossExplosionTime = 1.6f;

    /// <summary>An enemy's explosion: fireball, flash and sparks.</summary>
    public static readonly EntityTemplate Explosion = new("EnemyExplosion", w =>
    {
        var e = new Entity(w, "EnemyExplosion");
        // The names "Ball" and "Flash" tie these children to the clip's keys below; rename one and
        // its keys must follow.
        Child(e, "Ball", SpriteIds.FxExplosion, 1.3f, 6);
        Child(e, "Flash", SpriteIds.FxFlash, 1.6f, 7);
        // Scale keys multiply the drawn size, so the 1.3 unit ball grows from 0.52 to 1.56 units
        // in the first 0.35 s. The flash is gone by 0.2 s, while the ball fades over the whole
        // clip.
        var clip = new AnimationClip("Explode", ExplosionTime)
            .KeyScale(0f, new Vec3(0.4f, 0.4f, 1f), "Ball").KeyScale(0.35f, new Vec3(1.2f, 1.2f, 1f), "Ball")
            .KeyAlpha(0f, 1f, "Ball").KeyAlpha(ExplosionTime, 0f, "Ball")
            .KeyAlpha(0f, 1f, "Flash").KeyAlpha(0.2f, 0f, "Flash");
        var controller = new AnimatorController("EnemyExplosion");
        controller.AddState("Explode", clip);
        e.AddComponent(new Animator { Controller = controller });
        e.AddComponent(Sparks(24, 0.8f, 4.5f, Fire));
        e.AddComponent(new AudioSource { ClipId = SoundIds.EnemyExplosion, PlayOnAwake = true, Volume = 0.7f });
        // Uses the same constant as the clip length, so the effect leaves play just as the ball
        // reaches zero alpha. Change the time through the constant to keep the two together.
        e.AddComponent(new DestroyEffect { TimeOff = ExplosionTime });
        return e;
    });

    /// <summary>A boss's explosion: a large burst; its animation ends it through the boss explosion's event.</summary>
    public static readonly EntityTemplate BossExplosion = new("BossExplosion", w =>
    {
        var e = new Entity(w, "BossExplosion");
        // With the scale keys below, the ball spreads from 0.96 to 4.16 units across in 0.6 s.
        Child(e, "Ball", SpriteIds.FxBossExplosion, 3.2f, 6);
        Child(e, "Flash", SpriteIds.FxFlash, 5f, 7);
        // The event sits on the clip's last moment and is the only thing in this template that
        // ends the effect, so a clip that is cut short or replaced must still raise it.
        var clip = new AnimationClip("Explode", BossExplosionTime)
            .KeyScale(0f, new Vec3(0.3f, 0.3f, 1f), "Ball").KeyScale(0.6f, new Vec3(1.3f, 1.3f, 1f), "Ball")
            .KeyAlpha(0f, 1f, "Ball").KeyAlpha(BossExplosionTime, 0f, "Ball")
            .KeyAlpha(0f, 1f, "Flash").KeyAlpha(0.45f, 0f, "Flash")
            .AddEvent(BossExplosionTime, nameof(ExplosionBoss.DestroyParentObject));
        var controller = new AnimatorController("BossExplosion");
        controller.AddState("Explode", clip);
        e.AddComponent(new Animator { Controller = controller });
        // These sparks live from 0.56 to 1.4 s, so the last one is out before the clip ends at 1.6
        // s.
        e.AddComponent(Sparks(90, 1.4f, 8f, Hot));
        e.AddComponent(new AudioSource { ClipId = SoundIds.BossExplosion, PlayOnAwake = true });
        // Holds the method that the clip's event calls by name, so it sits on the same entity as
        // the animator.
        e.AddComponent(new ExplosionBoss());
        return e;
    });

    /// <summary>An engine trail for enemies flying free (switched off in formation rows).</summary>
    public static ParticleSystem Trail(Color color) => new()
    {
        SpriteId = SpriteIds.FxSpark,
        Additive = true,
        Looping = true,
        Duration = 1f,
        RateOverTime = 24f,
        StartLifetime = new ParticleRange(0.15f, 0.3f),
        StartSpeed = new ParticleRange(0.2f, 0.6f),
        StartSize = new ParticleRange(0.12f, 0.22f),
        ColorOverLife = ColorGradient.FadeOut(color),
        SizeOverLifeEnd = 0.3f,
        Shape = ParticleShape.Circle,
        ShapeRadius = 0.05f,
        MaxParticles = 16,
    };

    /// <summary>
    /// The child keeps its local position when parented, so it sits at the centre of the explosion
    /// wherever that is placed. The higher order draws on top: the flash at 7 covers the ball at 6.
    /// </summary>
    private static Entity Child(Entity parent, string name, string sprite, float size, int order)
    {
        var c = new Entity(parent.World, name);
        c.SetParent(parent, worldPositionStays: false);
        c.AddComponent(new SpriteRenderer { SpriteId = sprite, Size = new Vec2(size, size), Additive = true, SortingLayer = SortingLayers.Effects, Order = order });
        return c;
    }

    /// <summary>
    /// Lifetime and speed are upper bounds: each spark draws from 40% to 100% of the lifetime and
    /// 30% to 100% of the speed. For the enemy's 0.8 s and 4.5 units/s that gives 0.32 to 0.8 s and
    /// 1.35 to 4.5 units/s.
    /// </summary>
    private static ParticleSystem Sparks(int count, float lifetime, float speed, Color color)
    {
        var ps = new ParticleSystem
        {
            SpriteId = SpriteIds.FxSpark,
            Additive = true,
            Duration = 0.1f,
            Looping = false,
            StartLifetime = new ParticleRange(lifetime * 0.4f, lifetime),
            StartSpeed = new ParticleRange(speed * 0.3f, speed),
            StartSize = new ParticleRange(0.1f, 0.3f),
            StartRotation = new ParticleRange(0f, 360f),
            ColorOverLife = ColorGradient.FadeOut(color),
            SizeOverLifeEnd = 0.3f,
            Shape = ParticleShape.Circle,
            ShapeRadius = 0.2f,
            MaxParticles = count,
        };
        // Everything is emitted at time zero, and MaxParticles equals the count so that the whole
        // burst fits.
        ps.Bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }
}
