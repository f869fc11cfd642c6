/*
 * Animators add themselves in OnEnable and leave in OnDisable, and the constructor hooks Tick into
 * the world's frame. Tick hands each listed animator the scaled or unscaled delta.
 */
using Starwake.Engine.Rendering;

namespace Starwake.Engine.Animation;

/// <summary>Ticks every enabled animator once per frame, in the LateUpdate phase.</summary>
public sealed class AnimatorService
{
    private readonly World _world;
    private readonly SlotList<Animator> _animators = new(static (a, slot) => a.Slot = slot);

    public AnimatorService(World world)
    {
        _world = world;
        world.RegisterSystem(FramePhase.LateUpdate, Tick);
    }

    /// <summary>The world's animator service (a per-world service).</summary>
    public static AnimatorService Of(World world) => world.GetService(static w => new AnimatorService(w));

    public int AnimatorCount => _animators.LiveCount;

    internal void Register(Animator a)
    {
        // Slot starts at -1, so an animator already holding a slot is not added twice.
        if (a.Slot < 0) _animators.Add(a);
    }

    internal void Unregister(Animator a) => _animators.Remove(a.Slot);

    internal void Tick()
    {
        var time = _world.Time;
        float scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
        // Count is read once: entries that event handlers append during the loop are not reached
        // in this pass.
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a == null) continue;
            float dt = a.UseUnscaledTime ? unscaled : scaled;
            // When rethrowing, an exception ends the whole pass, skipping later animators and
            // Compact; otherwise it is logged and the loop goes on.
            if (_world.RethrowHookExceptions) a.Tick(dt);
            else
            {
                try { a.Tick(dt); }
                catch (Exception ex) { _world.Log.Error($"animator on '{a.Entity.Name}': {ex}"); }
            }
        }
        _animators.Compact();
    }
}
