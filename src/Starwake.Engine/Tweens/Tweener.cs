namespace Starwake.Engine.Tweens;

/// <summary>One running tween. Configure it fluently right after creating it.</summary>
public abstract class Tweener
{
    internal Action? CompleteCallback;
    private float _elapsed;
    private int _loopsDone;
    private bool _begun;
    internal int CreatedFrame;

    // Marked by its creator (SetRecyclable): no handle is kept, so the runner reuses it once it has ended.
    internal bool Recyclable;

    protected Tweener(Entity? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>Back to a fresh tween of <paramref name="target"/> (a recycled one about to be handed out again).</summary>
    internal void Reinit(Entity? target, float duration)
    {
        CompleteCallback = null;
        _elapsed = 0f;
        _loopsDone = 0;
        _begun = false;
        CreatedFrame = 0;
        Recyclable = false;
        Target = target;
        Duration = MathF.Max(0f, duration);
        Ease = Ease.Default;
        Loops = 1;
        Delay = 0f;
        Unscaled = false;
        IsActive = true;
        IsComplete = false;
    }

    /// <summary>The entity whose <see cref="Tween.Kill"/> stops this tween.</summary>
    public Entity? Target { get; internal set; }
    public float Duration { get; private set; }
    public Ease Ease { get; internal set; } = Ease.Default;

    /// <summary>Total plays; −1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public float Delay { get; internal set; }
    public bool Unscaled { get; internal set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>Stops without completing; the callback does not run.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Advances by <paramref name="dt"/> seconds; returns false once finished or killed.</summary>
    internal bool Advance(float dt, World world)
    {
        if (!IsActive) return false;
        if (Target != null && Target.IsDestroyed) { IsActive = false; return false; }
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f) return true;
            dt = -Delay;
            Delay = 0f;
        }
        if (!_begun) { _begun = true; Begin(); }
        _elapsed += dt;
        while (true)
        {
            if (Duration <= 0f || _elapsed >= Duration)
            {
                Apply(Easing.Evaluate(Ease, 1f));
                if (!IsActive) return false;
                _loopsDone++;
                if (Loops < 0 || _loopsDone < Loops)
                {
                    _elapsed = Duration <= 0f ? 0f : _elapsed - Duration;
                    Restart();
                    if (Duration <= 0f) return true;
                    continue;
                }
                IsActive = false;
                IsComplete = true;
                if (CompleteCallback != null) world.GuardCall(CompleteCallback, "tween completion");
                return false;
            }
            Apply(Easing.Evaluate(Ease, _elapsed / Duration));
            return IsActive;
        }
    }

    /// <summary>Captures start values on the first update.</summary>
    protected virtual void Begin() { }

    /// <summary>Back to the start values for the next loop.</summary>
    protected virtual void Restart() { }

    /// <summary>Applies eased progress p (0…1, may overshoot for OutBack).</summary>
    protected abstract void Apply(float p);
}

/// <summary>Fluent configuration; each returns the tween itself with its own type.</summary>
public static class TweenerExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tweener { t.Ease = ease; return t; }

    /// <summary>Plays the tween <paramref name="loops"/> times (−1: for ever), each loop restarting from the start.</summary>
    public static T SetLoops<T>(this T t, int loops) where T : Tweener { t.Loops = loops == 0 ? 1 : loops; return t; }

    public static T OnComplete<T>(this T t, Action callback) where T : Tweener { t.CompleteCallback = callback; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tweener { t.Delay = MathF.Max(0f, seconds); return t; }

    /// <summary>Runs on unscaled time (menus that must move while the game is paused).</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tweener { t.Unscaled = unscaled; return t; }
    public static T SetTarget<T>(this T t, Entity? target) where T : Tweener { t.Target = target; return t; }

    /// <summary>
    /// The caller keeps no handle beyond this chain of settings: once the tween has completed or been killed, the
    /// world reuses it for a later tween, so tweens started at every spawn allocate nothing once warm.
    /// </summary>
    public static T SetRecyclable<T>(this T t) where T : Tweener { t.Recyclable = true; return t; }
}
