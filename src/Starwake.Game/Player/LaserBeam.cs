using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Engine.Physics;
using Starwake.Engine.Rendering;
using Starwake.Game.Flow;
using Starwake.Game.Session;
using Starwake.Game.Content;

namespace Starwake.Game.Player;

/// <summary>
/// A straight beam from a muzzle point: a two-point line, a glow stretched along it, a muzzle effect and a hit
/// effect (both taken from the entity pool and given back to it, so a beam that comes and goes allocates nothing).
/// Under the ship (parent tagged "Player") it points up, comes on once and stays on; under an enemy
/// (parent tagged "Enemy") it points down and fires in bursts. It damages what it hits in every frame of contact.
/// The ship's beam reaches no higher than the top of the visible field; an arena edge in a ray's way is no target.
/// </summary>
public sealed class LaserBeam : Component
{
    public const string StartLaserParameter = "startLaser";
    public const string EdgeTag = Tags.Edge;

    /// <summary>Extra seconds between the end of a burst and the next fire request.</summary>
    public const float FireRequestPause = 2f;

    /// <summary>Muzzle point: origin of the ray and first point of the line.</summary>
    public Entity? rayBeginPos;

    /// <summary>Physics layers the ray tests.</summary>
    public int enemyHitLayer = Physics2D.AllLayers;

    /// <summary>Beam length in world units (5 to 50).</summary>
    public float maxLaserSize = 12f;

    /// <summary>Growth factor of the glow while nothing is hit (1 to 20).</summary>
    public float laserGlowMultiplier = 1f;

    public EntityTemplate? laserHitEmitter;
    public EntityTemplate? laserMeltEmitter;

    /// <summary>Seconds a burst fires; also spaces the fire requests.</summary>
    public float rayDuration = 2f;

    /// <summary>The glow sprite; its local y scale follows the beam.</summary>
    public Entity? laserGlow;

    private bool laserOn;
    private LineRenderer? lineRenderer;
    private Animator? theAnimator;
    private float length;
    private float lerpTime = 1f;
    private float currentLerpTime;
    private Entity? hitParticle;
    private Entity? meltParticle;
    private Vec2 endPos;
    private bool canFire = true;

    /// <summary>Damage dealt to the hit target in every frame of contact.</summary>
    public float power = 0.5f;

    /// <summary>Optional effect shown from the start of a burst until its scheduled end.</summary>
    public Entity? Eff;

    public bool LaserOn => laserOn;
    public bool CanFire => canFire;
    public Vec2 EndPos => endPos;
    public float CurrentLerpTime => currentLerpTime;
    public Entity? HitParticle => hitParticle is { IsDestroyed: false } h ? h : null;
    public Entity? MeltParticle => meltParticle is { IsDestroyed: false } m ? m : null;
    public LineRenderer? Line => lineRenderer;

    public override void Start()
    {
        laserGlow?.SetActive(false);
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer != null)
        {
            lineRenderer.Visible = false;
            lineRenderer.SortingOrder = 5;
        }
        theAnimator = GetComponent<Animator>();
    }

    public override void Update()
    {
        // While time stands still (pause, game over) the beam holds as it is: no damage, no growth, no new burst.
        if (!(Time.DeltaTime > 0f)) return;
        if (canFire)
        {
            theAnimator?.SetBool(StartLaserParameter, true);
            canFire = false;
            Invoke(nameof(enableFiring), rayDuration + FireRequestPause);
        }

        if (!laserOn)
        {
            ClearEffects();
            Retract();
            laserGlow?.SetActive(false);
            return;
        }

        Vec3 b = rayBeginPos?.Position ?? Entity.Position;
        Vec2 direction = Vec2.Zero;
        float reach = maxLaserSize;
        switch (Entity.Parent?.Tag)
        {
            case PlaneController.EnemyTag:
                direction = new Vec2(0f, -1f);
                endPos = new Vec2(b.X, Entity.Position.Y - maxLaserSize);
                break;
            case PlaneController.PlayerTag:
                // The ship's beam ends at the top of the visible field: it burns only enemies the player can see,
                // never those still waiting above it.
                float top = Camera.Of(World).OrthographicSize;
                direction = new Vec2(0f, 1f);
                reach = Mathf.Clamp(top - b.Y, 0f, maxLaserSize);
                endPos = new Vec2(b.X, MathF.Min(Entity.Position.Y + maxLaserSize, top));
                break;
        }
        if (lineRenderer != null) lineRenderer.Visible = true;
        var hit = reach > 0f ? Physics2D.Of(World).Raycast(b.XY, direction, reach, enemyHitLayer) : default;
        if (MeltParticle == null && laserMeltEmitter != null)
            meltParticle = World.Pool.Spawn(laserMeltEmitter, b, Entity);

        // An arena edge is no target: the beam passes on to its full length (it used to freeze the line where it was).
        if (hit.Collider is { } c && c.Entity.Tag != EdgeTag)
        {
            var target = c.Entity;
            Vec3 point = new(hit.Point.X, hit.Point.Y, 0f);
            lineRenderer?.SetPosition(0, b);
            lineRenderer?.SetPosition(1, point);
            if (laserGlow != null)
            {
                if (!laserGlow.ActiveSelf) laserGlow.SetActive(true);
                var s = laserGlow.LocalScale;
                laserGlow.LocalScale = new Vec3(s.X, 4f * Vec2.Distance(b.XY, hit.Point), 0f);
            }
            if (HitParticle == null && laserHitEmitter != null)
                hitParticle = World.Pool.Spawn(laserHitEmitter, point, Entity);
            if (hitParticle != null) hitParticle.Position = point;

            if (target.Tag == PlaneController.PlayerTag)
            {
                var ship = GameSession.Of(World).Ship;
                ship?.OnHit(power);
                ship?.ReportHealth();
            }
            else if (target.Tag == PlaneController.EnemyTag)
            {
                target.GetComponent<IDamageable>()?.HitEnemy(power);
            }
            return;
        }

        DestroyHit();
        Advance();
        float t = Mathf.Clamp01(3f * currentLerpTime / lerpTime);
        lineRenderer?.SetPosition(0, b);
        lineRenderer?.SetPosition(1, new Vec3(Mathf.LerpUnclamped(b.X, endPos.X, t), Mathf.LerpUnclamped(b.Y, endPos.Y, t), 0f));
        if (laserGlow != null)
        {
            if (!laserGlow.ActiveSelf) laserGlow.SetActive(true);
            Advance();
            var s = laserGlow.LocalScale;
            float goal = endPos.Y + maxLaserSize * laserGlowMultiplier;
            laserGlow.LocalScale = new Vec3(s.X, Mathf.LerpUnclamped(s.Y, goal, Mathf.Clamp01(currentLerpTime / lerpTime)), 0f);
        }
        else
        {
            Advance();
        }
    }

    /// <summary>Animation event: the beam comes on; a burst end is scheduled.</summary>
    public void actvieLaser()
    {
        Engine.Audio.AudioListener.Of(World).PlayOneShot(Content.SoundIds.Laser, 0.6f);
        Eff?.SetActive(true);
        laserOn = true;
        Invoke(nameof(deactiveLaser), rayDuration);
    }

    /// <summary>End of a burst: an enemy's beam goes off; the ship's stays on. The extra effect goes out either way.</summary>
    public void deactiveLaser()
    {
        if (Entity.Parent?.Tag == PlaneController.EnemyTag)
        {
            theAnimator?.SetBool(StartLaserParameter, false);
            laserOn = false;
        }
        Eff?.SetActive(false);
    }

    public void enableFiring() => canFire = true;

    /// <summary>Clears the effects, takes one retraction step and hides the glow; on/fire state is kept.</summary>
    public void Reset()
    {
        ClearEffects();
        Retract();
        laserGlow?.SetActive(false);
    }

    private void Advance() => currentLerpTime = MathF.Min(currentLerpTime + Time.DeltaTime, lerpTime);

    private void Retract()
    {
        if (lineRenderer == null) lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer == null) return;
        Vec3 p0 = lineRenderer.GetPosition(0), p1 = lineRenderer.GetPosition(1);
        length = Vec2.Distance(p0.XY, p1.XY);
        Advance();
        if (length > 0.3f)
        {
            var p = Vec3.LerpUnclamped(p1, p0, Mathf.Clamp01(currentLerpTime / lerpTime));
            lineRenderer.SetPosition(1, new Vec3(p.X, p.Y, 0f));
        }
        else
        {
            lineRenderer.Visible = false;
            currentLerpTime = 0f;
        }
    }

    private void ClearEffects()
    {
        DestroyHit();
        if (meltParticle != null)
        {
            World.Pool.Recycle(meltParticle);
            meltParticle = null;
        }
    }

    private void DestroyHit()
    {
        if (hitParticle == null) return;
        World.Pool.Recycle(hitParticle);
        hitParticle = null;
    }
}
