namespace Starwake.Engine.Tweens;

/// <summary>Advances every tween of a world once per frame, after delayed calls.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tweener> _tweens = new(64);
    // Ended tweens their creators marked recyclable, by kind, for the next tween of that kind.
    private readonly Stack<MoveTweener> _moves = new();
    private readonly Stack<RotateTweener> _rotations = new();
    private readonly List<PathTweener> _paths = new();

    internal TweenRunner(World world) => _world = world;

    public int Count => _tweens.Count;

    /// <summary>
    /// Makes ended tweens ahead of need (while loading) for the recycled lists: <paramref name="moves"/> move and
    /// <paramref name="rotations"/> rotation tweens, and <paramref name="paths"/> path tweens whose arrays hold paths
    /// of <paramref name="pathPoints"/> points; the list of running tweens gets room for all of them. A tween made
    /// with <c>SetRecyclable</c> then takes one of these instead of being built in a play frame. A recycled tween is
    /// set up afresh when handed out, so what it does is the same either way.
    /// </summary>
    public void Prepare(int moves, int rotations, int paths, int pathPoints)
    {
        for (int i = _moves.Count; i < moves; i++) _moves.Push(new MoveTweener(null!, default, MoveAxis.All, 0f));
        for (int i = _rotations.Count; i < rotations; i++) _rotations.Push(new RotateTweener(null!, default, RotateMode.Fast, false, 0f));
        int fitting = 0;
        foreach (var p in _paths) if (p.PointCapacity >= pathPoints) fitting++;
        for (; fitting < paths; fitting++) _paths.Add(PathTweener.Reserved(pathPoints));
        _tweens.EnsureCapacity(_tweens.Count + moves + rotations + paths);
    }

    internal T Add<T>(T t) where T : Tweener
    {
        t.CreatedFrame = _world.Time.FrameCount;
        _tweens.Add(t);
        return t;
    }

    internal MoveTweener Move(Entity e, Vec3 to, MoveAxis axis, float duration)
    {
        if (!_moves.TryPop(out var t)) return Add(new MoveTweener(e, to, axis, duration));
        t.Reinit(e, duration);
        return Add(t.Set(to, axis));
    }

    internal RotateTweener Rotate(Entity e, Vec3 euler, RotateMode mode, bool local, float duration)
    {
        if (!_rotations.TryPop(out var t)) return Add(new RotateTweener(e, euler, mode, local, duration));
        t.Reinit(e, duration);
        return Add(t.Set(euler, mode, local));
    }

    internal PathTweener Path(Entity e, IReadOnlyList<Vec3> points, float duration, PathType type, PathMode mode)
    {
        if (_paths.Count > 0)
        {
            // The latest recycled tween whose arrays already hold this many points, else the one with the longest:
            // each tween's arrays grow to its largest path, so repeated paths soon stop allocating.
            int pick = _paths.Count - 1;
            for (int i = _paths.Count - 1; i >= 0; i--)
            {
                int capacity = _paths[i].PointCapacity;
                if (capacity >= points.Count) { pick = i; break; }
                if (capacity > _paths[pick].PointCapacity) pick = i;
            }
            var t = _paths[pick];
            _paths.RemoveAt(pick);
            t.Reinit(e, duration);
            return Add(t.Set(e, points, type, mode));
        }
        return Add(new PathTweener(e, points.ToArray(), duration, type, mode));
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
        // Ended tweens leave in order; the recyclable ones are kept only now, when no pass over the list holds them.
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) { _tweens[kept++] = t; continue; }
            if (!t.Recyclable) continue;
            t.CompleteCallback = null;
            switch (t)
            {
                case MoveTweener m: _moves.Push(m); break;
                case RotateTweener r: _rotations.Push(r); break;
                case PathTweener p: _paths.Add(p); break;
            }
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
