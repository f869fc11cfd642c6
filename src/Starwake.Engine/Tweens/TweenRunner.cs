namespace Starwake.Engine.Tweens;

/// <summary>Advances every tween of a world once per frame, after delayed calls.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tweener> _tweens = new(64);

    internal TweenRunner(World world) => _world = world;

    public int Count => _tweens.Count;

    internal T Add<T>(T t) where T : Tweener
    {
        t.CreatedFrame = _world.Time.FrameCount;
        _tweens.Add(t);
        return t;
    }

    /// <summary>Stops every tween of the entity without completing them.</summary>
    public int Kill(Entity e)
    {
        int n = 0;
        foreach (var t in _tweens)
            if (t.Target == e && t.IsActive) { t.IsActive = false; n++; }
        return n;
    }

    public bool IsTweening(Entity e)
    {
        foreach (var t in _tweens) if (t.Target == e && t.IsActive) return true;
        return false;
    }

    internal void Tick()
    {
        int n = _tweens.Count;
        int frame = _world.Time.FrameCount;
        float dt = _world.Time.DeltaTime, udt = _world.Time.UnscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.CreatedFrame == frame) continue; // a tween made this frame starts moving next frame
            t.Advance(t.Unscaled ? udt : dt, _world);
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }
}
