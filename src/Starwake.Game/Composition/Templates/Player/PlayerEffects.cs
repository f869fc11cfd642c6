using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Engine.Particles;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Arena.Effects;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Templates.Player;

/// <summary>
/// Effect templates of the ship: bullet impacts, the bomb blast, the death explosion, the laser's muzzle and hit
/// glows, and the electric hazard. Each effect carries the lifetime component that takes it out of play again.
/// </summary>
public static class PlayerEffects
{
    private static readonly Color Cyan = Color.FromHex(0x35E0FF);
    private static readonly Color Gold = Color.FromHex(0xFFD35A);
    private static readonly Color Ember = Color.FromHex(0xFF7A2E);

    /// <summary>Seconds the bomb blast stays on screen.</summary>
    public const float BombTimeOff = 1.2f;

    /// <summary>Upper bound of the death explosion's particle lives: the delay before the game-over screen.</summary>
    public const float DeathExplosionLifetime = 1.5f;

    /// <summary>A player bolt meeting something: a small cyan spark burst, pooled, back in the pool about 0.3 s later.</summary>
    public static readonly EntityTemplate ImpactPlayerBullet = new("ImpactPlayerBullet", w =>
    {
        var e = new Entity(w, "ImpactPlayerBullet");
        e.AddComponent(Burst(SpriteIds.FxHit, 6, lifetime: new(0.12f, 0.25f), speed: new(1.5f, 3f), size: new(0.25f, 0.4f), Cyan));
        e.AddComponent(new ExplosionBullet());
        return e;
    });

    /// <summary>The bomb blast: an expanding ring and flash over the whole field, with gold sparks.</summary>
    public static readonly EntityTemplate BombExplosion = new("BombExplosion", w =>
    {
        var e = new Entity(w, "BombExplosion");
        var ring = new Entity(w, "Ring");
        ring.SetParent(e);
        ring.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.FxBombRing, Size = new Vec2(2f, 2f), Additive = true, SortingLayer = SortingLayers.Effects, Order = 5, Tint = Gold });
        var flash = new Entity(w, "Flash");
        flash.SetParent(e);
        flash.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.FxFlash, Size = new Vec2(6f, 6f), Additive = true, SortingLayer = SortingLayers.Effects, Order = 4 });
        var clip = new AnimationClip("Bomb", BombTimeOff)
            .KeyScale(0f, new Vec3(0.2f, 0.2f, 1f), "Ring").KeyScale(0.6f, new Vec3(5f, 5f, 1f), "Ring")
            .KeyAlpha(0f, 1f, "Ring").KeyAlpha(0.9f, 0f, "Ring")
            .KeyAlpha(0f, 1f, "Flash").KeyAlpha(0.35f, 0f, "Flash");
        var controller = new AnimatorController("Bomb");
        controller.AddState("Blast", clip);
        e.AddComponent(new Animator { Controller = controller });
        var sparks = Burst(SpriteIds.FxSpark, 60, lifetime: new(0.4f, 1f), speed: new(3f, 9f), size: new(0.15f, 0.35f), Gold);
        sparks.Shape = ParticleShape.Circle;
        sparks.ShapeRadius = 0.5f;
        e.AddComponent(sparks);
        e.AddComponent(new DestroyEffect { TimeOff = BombTimeOff });
        return e;
    });

    /// <summary>
    /// The ship's death explosion: a fireball, a flash, sparks and smoke whose particles have all died out within
    /// 1.5 s; then its component returns it to the entity pool and opens the game-over screen.
    /// </summary>
    public static readonly EntityTemplate DeathExplosion = new("DeathExplosion", w =>
    {
        var e = new Entity(w, "DeathExplosion");
        var fire = Burst(SpriteIds.FxExplosion, 4, lifetime: new(0.6f, 0.9f), speed: new(0.2f, 0.8f), size: new(1.6f, 2.4f), Color.White);
        fire.ColorOverLife = new ColorGradient(Color.White, Ember.WithAlpha(0f));
        fire.SizeOverLifeEnd = 1.6f;
        e.AddComponent(fire);
        var flash = new Entity(w, "Flash");
        flash.SetParent(e);
        var flashPs = Burst(SpriteIds.FxFlash, 1, lifetime: 0.3f, speed: 0f, size: 3.5f, Color.White);
        flashPs.SizeOverLifeEnd = 1.8f;
        flash.AddComponent(flashPs);
        var sparks = new Entity(w, "Sparks");
        sparks.SetParent(e);
        var sparksPs = Burst(SpriteIds.FxStreak, 40, lifetime: new(0.5f, 1.2f), speed: new(3f, 8f), size: new(0.15f, 0.3f), Cyan);
        sparksPs.Shape = ParticleShape.Circle;
        sparks.AddComponent(sparksPs);
        var smoke = new Entity(w, "Smoke");
        smoke.SetParent(e);
        var smokePs = Burst(SpriteIds.FxSmoke, 8, lifetime: new(1.1f, DeathExplosionLifetime), speed: new(0.3f, 1f), size: new(0.8f, 1.4f), new Color(0.55f, 0.5f, 0.7f, 0.6f));
        smokePs.Additive = false;
        smokePs.SizeOverLifeEnd = 2f;
        smoke.AddComponent(smokePs);
        e.AddComponent(new ExplosionPlayer { gameOverDelay = DeathExplosionLifetime });
        return e;
    });

    /// <summary>Glow at the ship laser's muzzle while the beam is on (taken from the entity pool by the laser and given back).</summary>
    public static readonly EntityTemplate LaserMeltShip = Glow("LaserMeltShip", SpriteIds.LaserMuzzleShip, 0.9f, Cyan);

    /// <summary>Glow where the ship's beam hits.</summary>
    public static readonly EntityTemplate LaserHitShip = Glow("LaserHitShip", SpriteIds.LaserHitShip, 1.1f, Cyan);

    /// <summary>Glow at an enemy laser's muzzle.</summary>
    public static readonly EntityTemplate LaserMeltEnemy = Glow("LaserMeltEnemy", SpriteIds.LaserMuzzleEnemy, 0.9f, Color.FromHex(0xFF3D8B));

    /// <summary>Glow where an enemy beam hits.</summary>
    public static readonly EntityTemplate LaserHitEnemy = Glow("LaserHitEnemy", SpriteIds.LaserHitEnemy, 1.1f, Color.FromHex(0xFF3D8B));

    /// <summary>
    /// The electric hazard: a flickering vertical bolt 0.6 × 3 units that destroys the ship on contact and swallows
    /// player bolts with an impact spark. Scene or wave content places it.
    /// </summary>
    public static readonly EntityTemplate ElectricHazard = new("ElectricHazard", BuildElectricHazard);

    /// <summary>Builds one electric hazard (the <see cref="ElectricHazard"/> template's entity), for other templates to carry.</summary>
    public static Entity BuildElectricHazard(World w)
    {
        var e = new Entity(w, "ElectricHazard");
        e.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.FxElectric, Size = new Vec2(1f, 3f), Additive = true, SortingLayer = SortingLayers.Effects });
        e.AddComponent(new BoxCollider2D { Size = new Vec2(0.6f, 3f), IsTrigger = true });
        var flicker = new AnimationClip("Flicker", 0.24f, loop: true)
            .KeyAlpha(0f, 1f).KeyAlpha(0.06f, 0.55f).KeyAlpha(0.12f, 0.95f).KeyAlpha(0.18f, 0.4f).KeyAlpha(0.24f, 1f);
        var controller = new AnimatorController("Electric");
        controller.AddState("Flicker", flicker);
        e.AddComponent(new Animator { Controller = controller });
        e.AddComponent(new Electric { explosionBulletPlayer = ImpactPlayerBullet });
        return e;
    }

    private static ParticleSystem Burst(string sprite, int count, ParticleRange lifetime, ParticleRange speed, ParticleRange size, Color color)
    {
        var ps = new ParticleSystem
        {
            SpriteId = sprite,
            Additive = true,
            Duration = 0.1f,
            Looping = false,
            StartLifetime = lifetime,
            StartSpeed = speed,
            StartSize = size,
            StartRotation = new ParticleRange(0f, 360f),
            ColorOverLife = ColorGradient.FadeOut(color),
            SizeOverLifeEnd = 0.4f,
            Shape = ParticleShape.Circle,
            MaxParticles = Math.Max(count, 1),
        };
        ps.Bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }

    private static EntityTemplate Glow(string name, string sprite, float size, Color color) => new(name, w =>
    {
        var e = new Entity(w, name);
        e.AddComponent(new SpriteRenderer { SpriteId = sprite, Size = new Vec2(size, size), Additive = true, SortingLayer = SortingLayers.Effects, Order = 6 });
        var pulse = new AnimationClip("Pulse", 0.2f, loop: true)
            .KeyScale(0f, new Vec3(0.9f, 0.9f, 1f)).KeyScale(0.1f, new Vec3(1.1f, 1.1f, 1f)).KeyScale(0.2f, new Vec3(0.9f, 0.9f, 1f));
        var controller = new AnimatorController(name);
        controller.AddState("Pulse", pulse);
        e.AddComponent(new Animator { Controller = controller });
        var sparks = new ParticleSystem
        {
            SpriteId = SpriteIds.FxSpark,
            Additive = true,
            Looping = true,
            Duration = 1f,
            RateOverTime = 30f,
            StartLifetime = new ParticleRange(0.1f, 0.25f),
            StartSpeed = new ParticleRange(1f, 3f),
            StartSize = new ParticleRange(0.08f, 0.18f),
            ColorOverLife = ColorGradient.FadeOut(color),
            Shape = ParticleShape.Circle,
            MaxParticles = 16,
        };
        e.AddComponent(sparks);
        return e;
    });
}
