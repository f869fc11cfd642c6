using Starwake.Engine;
using Starwake.Game.Patterns;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Showcase;

/// <summary>
/// The ship showcase's targets: places its <see cref="TargetDummy"/>s in a formation, sways them, brings shot-down
/// ones back after <see cref="RespawnDelay"/>, and lets them fire at the ship on request.
/// </summary>
public sealed class DummySquad : Component
{
    /// <summary>Seconds a shot-down dummy stays out of play.</summary>
    public float RespawnDelay = 1.2f;

    /// <summary>Half the width of the formation's sway, world units.</summary>
    public float SwayAmplitude = 0.5f;

    /// <summary>Seconds for one swing of the formation.</summary>
    public float SwayPeriod = 5f;

    private readonly List<Vec2> _slots = new();
    private float _phase;

    public List<TargetDummy> Dummies { get; } = new();

    /// <summary>The dummies fire at the ship.</summary>
    public bool Firing { get; private set; }

    /// <summary>Hits taken by all dummies.</summary>
    public int TotalHits => Dummies.Sum(d => d.Hits);

    /// <summary>Times any dummy was shot down.</summary>
    public int TotalDowns => Dummies.Sum(d => d.Downs);

    /// <summary>Puts the dummies (as many as there are slots) in play at these places, the rest out of play.</summary>
    public void Deploy(params Vec2[] slots)
    {
        _slots.Clear();
        _slots.AddRange(slots);
        _phase = 0f;
        for (int i = 0; i < Dummies.Count; i++)
        {
            var e = Dummies[i].Entity;
            bool on = i < _slots.Count;
            if (on) e.Position = new Vec3(_slots[i].X, _slots[i].Y, 0f);
            e.SetActive(on);
        }
        if (Firing) StartFiring();
    }

    /// <summary>Takes every dummy out of play.</summary>
    public void Withdraw()
    {
        StopFiring();
        _slots.Clear();
        foreach (var d in Dummies) d.Entity.SetActive(false);
    }

    public void StartFiring()
    {
        Firing = true;
        foreach (var d in Dummies)
            if (d.Entity.ActiveInHierarchy) ShotPatternKit.StartShotRoutine(d.GetComponent<ShotController>());
    }

    public void StopFiring()
    {
        Firing = false;
        foreach (var d in Dummies) d.GetComponent<ShotController>()?.StopShotRoutine();
    }

    public override void Update()
    {
        _phase += Time.DeltaTime;
        float dx = SwayPeriod > 0f ? SwayAmplitude * MathF.Sin(_phase / SwayPeriod * MathF.Tau) : 0f;
        for (int i = 0; i < Dummies.Count && i < _slots.Count; i++)
        {
            var d = Dummies[i];
            var e = d.Entity;
            // Alternate dummies swing the other way, so the formation breathes rather than slides.
            float x = _slots[i].X + (i % 2 == 0 ? dx : -dx);
            if (!e.ActiveSelf)
            {
                if (Time.Now - d.DownAt < RespawnDelay) continue;
                e.Position = new Vec3(x, _slots[i].Y, 0f);
                e.SetActive(true);
                if (Firing) ShotPatternKit.StartShotRoutine(e.GetComponent<ShotController>());
                continue;
            }
            e.Position = new Vec3(x, _slots[i].Y, 0f);
        }
    }
}
