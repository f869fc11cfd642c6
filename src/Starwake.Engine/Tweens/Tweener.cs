namespace Starwake.Engine.Tweens;

/// <summary>One running tween. Configure it fluently right after creating it.</summary>
public abstract class Tweener
{
    private Action? _onComplete;
    private float _elapsed;
    private int _loopsDone;
    private bool _begun;
    internal int CreatedFrame;

    protected Tweener(Entity? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>The entity whose <see cref="Tween.Kill"/> stops this tween.</summary>
    public Entity? Target { get; private set; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.Default;

    /// <summary>Total plays; −1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;
    public float Delay { get; private set; }
    public bool Unscaled { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }

    public Tweener SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Plays the tween <paramref name="loops"/> times (−1: for ever), each loop restarting from the start.</summary>
    public Tweener SetLoops(int loops) { Loops = loops == 0 ? 1 : loops; return this; }
    public Tweener OnComplete(Action callback) { _onComplete = callback; return this; }
    public Tweener SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }
    public Tweener SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tweener SetTarget(Entity? target) { Target = target; return this; }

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
                if (_onComplete != null) world.GuardCall(_onComplete, "tween completion");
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
