using Starwake.Engine.Rendering;

namespace Starwake.Engine.Particles;

/// <summary>
/// Emits sprite particles in world space: bursts at given times and a steady rate over a cycle of
/// <see cref="Duration"/> seconds (repeated when <see cref="Looping"/>). Particles move with their start speed,
/// fall with gravity, and change size and colour over their life. Simulated on scaled time after the tweens; the
/// particles live in a fixed-capacity array, so emitting never allocates. Random draws come from the world's source.
/// </summary>
public sealed partial class ParticleSystem : Component, IDrawSource
{
    /// <summary>Gravity in world units per second squared, times <see cref="GravityModifier"/>.</summary>
    public const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[200];
    private int _count;
    private bool _playing, _emitting;
    private float _time, _rateCarry;
    private bool[] _burstFired = new bool[4];
    private readonly List<ParticleSystem> _family = new(4);

    /// <summary>Most particles alive at once; births beyond it are skipped. Changing it drops the live particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int v = Math.Max(1, value);
            if (v == _particles.Length) return;
            _particles = new Particle[v];
            _count = 0;
        }
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Restart the cycle when it ends, for ever (until <see cref="Stop"/>).</summary>
    public bool Looping { get; set; }

    /// <summary>Start playing each time the component is enabled (first activation and every re-activation, e.g. from a pool).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public ParticleRange StartLifetime { get; set; } = 1f;

    /// <summary>World units per second at birth.</summary>
    public ParticleRange StartSpeed { get; set; } = 5f;

    /// <summary>World units at birth.</summary>
    public ParticleRange StartSize { get; set; } = 1f;

    /// <summary>Degrees at birth.</summary>
    public ParticleRange StartRotation { get; set; } = 0f;

    /// <summary>Multiplied into <see cref="ColorOverLife"/>.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Size multiplier at birth and at death, interpolated linearly.</summary>
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 1f;

    /// <summary>Colour from birth to death (set the end alpha to 0 to fade out).</summary>
    public ColorGradient ColorOverLife { get; set; } = ColorGradient.White;

    /// <summary>Fraction of <see cref="Gravity"/> pulling particles down (−y).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Bursts of each cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the birth circle in world units.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Cone: degrees either side of local up.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Circle: degrees of the arc of directions, centred on local up (360 = all round).</summary>
    public float ShapeArc { get; set; } = 360f;

    public string? SpriteId { get; set; }
    public bool Additive { get; set; }
    public int SortingLayer { get; set; } = SortingLayers.Effects;
    public int Order { get; set; }

    /// <summary>A cycle is running or particles are left from it (between <see cref="Play"/> and the end).</summary>
    public bool IsPlaying => _playing;

    /// <summary>New particles are being born.</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    int IDrawSource.DrawSlot { get; set; } = -1;
    internal int SimSlot = -1;

    public override void OnEnable()
    {
        ParticleService.Of(World).Register(this);
        RenderService.Of(World).Register(this);
        if (PlayOnAwake) Play(false);
    }

    public override void OnDisable()
    {
        if (World.TryGetService<ParticleService>() is { } sim) sim.Unregister(this);
        if (World.TryGetService<RenderService>() is { } r) r.Unregister(this);
        StopEmitting();
        _count = 0;
        _playing = false;
    }

    /// <summary>Starts a cycle from time 0 (keeping live particles); also the descendants' systems when <paramref name="withChildren"/>.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        foreach (var ps in Family()) ps.PlaySelf();
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        if (!withChildren) { StopEmitting(); return; }
        foreach (var ps in Family()) ps.StopEmitting();
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { _count = 0; return; }
        foreach (var ps in Family()) ps._count = 0;
    }

    /// <summary>
    /// True while this system emits or has a live particle, or (with <paramref name="withChildren"/>) while any active
    /// particle system below it does.
    /// </summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        if (!withChildren || !IsAttached) return false;
        foreach (var ps in Family())
            if (ps._emitting || ps._count > 0) return true;
        return false;
    }

    /// <summary>Emits <paramref name="count"/> particles now, as far as the capacity allows.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !IsAttached) return;
        var e = Entity;
        Vec2 origin = e.Position.XY;
        float angle = e.EulerAngles.Z;
        var random = World.EffectsRandom;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(origin, angle, random);
        if (count > 0) _playing = true;
    }

    private void PlaySelf()
    {
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        Array.Clear(_burstFired);
    }

    private void StopEmitting() => _emitting = false;

    /// <summary>This system and its active descendant systems, pre-order (a reused list).</summary>
    private List<ParticleSystem> Family()
    {
        _family.Clear();
        if (!IsAttached) { _family.Add(this); return _family; }
        Entity.GetComponentsInChildren(false, _family);
        if (!_family.Contains(this)) _family.Insert(0, this);
        return _family;
    }
}
