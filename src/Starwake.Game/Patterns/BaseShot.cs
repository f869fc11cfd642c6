using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>
/// A shot pattern: the settings all kinds share and the operations that take a bullet from the pool and send it
/// off. Each kind defines <see cref="Shot"/>. Usually on a child of the entity carrying the <see cref="ShotController"/>.
/// </summary>
public abstract partial class BaseShot : Component
{
    /// <summary>The bullet; carries a <see cref="PatternBullet"/> or gets one added.</summary>
    public EntityTemplate? _BulletTemplate;

    /// <summary>Bullets per firing.</summary>
    public int _BulletNum = 10;

    /// <summary>Initial bullet speed, units per second.</summary>
    public float _BulletSpeed = 2f;

    /// <summary>Added to the speed every second, units per second².</summary>
    public float _AccelerationSpeed;

    /// <summary>Added to the direction every second, degrees per second.</summary>
    public float _AccelerationTurn;

    /// <summary>Bullets stop between <see cref="_PauseTime"/> and <see cref="_ResumeTime"/> of their flight.</summary>
    public bool _UsePauseAndResume;
    public float _PauseTime;
    public float _ResumeTime;

    /// <summary>Create <see cref="_BulletNum"/> inactive bullets in the pool when the pattern is created.</summary>
    public bool _InitialPooling;

    /// <summary>Release each bullet <see cref="_AutoReleaseTime"/> seconds after it was fired.</summary>
    public bool _UseAutoRelease;
    public float _AutoReleaseTime = 10f;

    /// <summary>Receives <see cref="_CallbackMethod"/> when a firing finishes.</summary>
    public Entity? _CallbackReceiver;
    public string _CallbackMethod = "";

    /// <summary>The controller that started the pattern last (run time).</summary>
    public ShotController? _ShotCtrl;

    /// <summary>The pattern's firing routine is running (run time).</summary>
    public bool _Shooting;

    /// <summary>The controller that started the pattern, else the first one on this entity or its ancestors.</summary>
    public ShotController? ShotCtrl
    {
        get
        {
            if (_ShotCtrl == null || !_ShotCtrl.IsAttached || _ShotCtrl.Entity.IsDestroyed)
                _ShotCtrl = IsAttached ? Entity.GetComponentInParent<ShotController>(includeInactive: true) : null;
            return _ShotCtrl;
        }
    }

    /// <summary>The movement plane of this pattern's bullets: the controller's, else the play plane.</summary>
    protected AXIS Axis => ShotCtrl?._AxisMove ?? AXIS.X_AND_Y;

    /// <summary>Starts the pattern.</summary>
    public abstract void Shot();

    public override void Awake()
    {
        if (!_InitialPooling) return;
        var made = new List<Entity>(Math.Max(0, _BulletNum));
        for (int i = 0; i < _BulletNum; i++)
        {
            var b = GetBullet(Vec3.Zero, Vec3.Zero, forceInstantiate: true);
            if (b != null) made.Add(b.Entity);
        }
        var pool = BulletPool.Of(World);
        foreach (var e in made) pool.ReleaseEntity(e, false);
    }

    public override void OnDisable() => _Shooting = false;

    // Built ahead of play: room for its firing routines.
    public override void Prepare() => ReserveRoutines(2);

    /// <summary>
    /// A bullet from the pool at <paramref name="position"/> and Euler <paramref name="rotation"/>; null (with a
    /// warning when the template is missing) when none can be had.
    /// </summary>
    public PatternBullet? GetBullet(Vec3 position, Vec3 rotation, bool forceInstantiate = false)
    {
        if (_BulletTemplate == null)
        {
            World.Log.Warn("Cannot generate a bullet because BulletPrefab is not set.");
            return null;
        }
        var e = BulletPool.Of(World).GetEntity(_BulletTemplate, position, rotation, forceInstantiate);
        if (e == null) return null;
        return e.GetComponent<PatternBullet>() ?? e.AddComponent(new PatternBullet());
    }

    /// <summary>Sends <paramref name="bullet"/> off with this pattern's acceleration, pause window and plane.</summary>
    public void ShotBullet(PatternBullet? bullet, float speed, float angle,
        bool homing = false, Entity? homingTarget = null, float homingAngleSpeed = 0f,
        bool wave = false, float waveSpeed = 0f, float waveRangeSize = 0f)
    {
        if (bullet == null) return;
        bullet.Shot(speed, angle, _AccelerationSpeed, _AccelerationTurn,
            homing, homingTarget, homingAngleSpeed,
            wave, waveSpeed, waveRangeSize,
            _UsePauseAndResume, _PauseTime, _ResumeTime, Axis);
    }

    /// <summary>With automatic release on, the runner releases <paramref name="entity"/> after the release time.</summary>
    public void AutoReleaseBullet(Entity? entity)
    {
        if (!_UseAutoRelease || _AutoReleaseTime <= 0f || entity == null) return;
        RoutineRunner.Of(World).AddAutoRelease(entity, _AutoReleaseTime);
    }

    /// <summary>Sends the callback message, if any, and ends the firing.</summary>
    public void FinishedShot()
    {
        if (_CallbackReceiver != null && !string.IsNullOrEmpty(_CallbackMethod))
            MessageSender.Send(_CallbackReceiver, _CallbackMethod);
        _Shooting = false;
    }

    /// <summary>Gets a bullet at the pattern's place and sends it off; false when no bullet could be had.</summary>
    protected bool Fire(float speed, float angle,
        bool homing = false, Entity? homingTarget = null, float homingAngleSpeed = 0f,
        bool wave = false, float waveSpeed = 0f, float waveRangeSize = 0f)
    {
        var e = Entity;
        var bullet = GetBullet(e.Position, e.EulerAngles);
        if (bullet == null) return false;
        ShotBullet(bullet, speed, angle, homing, homingTarget, homingAngleSpeed, wave, waveSpeed, waveRangeSize);
        AutoReleaseBullet(bullet.Entity);
        return true;
    }

    /// <summary>Logs a kind's "cannot shot" warning.</summary>
    protected internal void Warn(string message) => World.Log.Warn(message);

    private bool _noTargetWarned;

    /// <summary>
    /// Lock-on kinds: "Cannot shot because TargetTransform is not set." once, not at every firing while there is no
    /// target (a dead ship); logged again only after a target has existed since.
    /// </summary>
    protected internal void WarnNoTarget()
    {
        if (_noTargetWarned) return;
        _noTargetWarned = true;
        Warn(ShotWarnings.H);
    }

    /// <summary>A lock-on kind found its target: the next loss is worth a warning again.</summary>
    internal void TargetSeen() => _noTargetWarned = false;

    /// <summary>A random float in [min, max] from the world's random source.</summary>
    protected float RandomRange(float min, float max) => World.Random.Range(min, max);
}
