using System.Numerics;
using System.Reflection;

namespace Starwake.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its entity, in the LateUpdate phase on scaled time (or unscaled with
/// <see cref="UseUnscaledTime"/>): nothing moves and no event fires while its clock stands still. Each frame it takes
/// at most one transition, advances the clip, writes the keyed values and fires the events passed. Enabling the
/// component restarts the default state; parameter values are kept.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private bool[] _values = [];
    private AnimatorState? _state;
    private float _time;
    private bool _fresh;
    private Entity?[] _targets = [];
    private IAnimatedColor?[] _colorTargets = [];
    private object?[]? _oneArg;
    internal int Slot = -1;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _values = [];
            EnsureValues(reset: true);
            _state = null;
            ReserveTargets();
        }
    }

    /// <summary>Run on unscaled time (UI animations that play while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Playback rate multiplier for every state.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => _state;
    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds since the current state was entered (scaled by the speeds).</summary>
    public float StateTime => _time;

    /// <summary>State time over clip length: 1 at the end of a clip, beyond it for loops and finished clips.</summary>
    public float NormalizedTime => _state?.Clip is { } c ? _time / c.Length : (_state != null ? 1f : 0f);

    public bool IsInState(string name) => _state != null && _state.Name == name;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterKind.Bool, value);

    public bool GetBool(string name)
    {
        var p = Lookup(name, null);
        return p != null && _values[p.Index];
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, true);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, false);

    public bool IsTriggerSet(string name)
    {
        var p = Lookup(name, AnimatorParameterKind.Trigger);
        return p != null && _values[p.Index];
    }

    /// <summary>Enters the named state now, from its start.</summary>
    public void Play(string stateName)
    {
        var s = _controller?.FindState(stateName);
        if (s == null)
        {
            if (IsAttached) World.Log.Warn($"Animator on '{Entity.Name}': state '{stateName}' does not exist.");
            return;
        }
        Enter(s);
    }

    public override void OnEnable()
    {
        AnimatorService.Of(World).Register(this);
        _state = null; // the default state is entered at the next tick
    }

    public override void OnDisable()
    {
        if (World.TryGetService<AnimatorService>() is { } s) s.Unregister(this);
    }

    internal void Tick(float dt)
    {
        if (_controller == null) return;
        dt *= Speed;
        if (dt <= 0f || float.IsNaN(dt)) return;
        EnsureValues(reset: false);
        if (_state == null)
        {
            if (_controller.DefaultState == null) return;
            Enter(_controller.DefaultState);
        }

        var next = FindTransition();
        if (next != null)
        {
            next.ConsumeTriggers(_values);
            Enter(next.Destination);
        }

        var state = _state!;
        float prev = _time;
        _time += dt * state.Speed;
        bool fresh = _fresh;
        _fresh = false;
        var clip = state.Clip;
        if (clip == null) return;
        float t = clip.Loop ? Mathf.Repeat(_time, clip.Length) : MathF.Min(_time, clip.Length);
        ApplyKeys(clip, t);
        FireEvents(state, clip, prev, _time, fresh);
    }

    private AnimatorTransition? FindTransition()
    {
        float nt = NormalizedTime;
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var tr = any[i];
            if (tr.Destination == _state && !tr.CanTransitionToSelf) continue;
            if (tr.Passes(_values, nt)) return tr;
        }
        var own = _state!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (own[i].Passes(_values, nt)) return own[i];
        return null;
    }

    // Built ahead of play: room for the targets of its controller's clips and for an event's argument.
    public override void Prepare()
    {
        ReserveTargets();
        _oneArg ??= new object?[1];
    }

    // Room for the targets of the controller's largest clip, made when the controller is set (while building), not
    // at the first entry into a state in play.
    private void ReserveTargets()
    {
        int tracks = 0;
        if (_controller != null)
            foreach (var state in _controller.States)
                if (state.Clip != null) tracks = Math.Max(tracks, state.Clip.Tracks.Count);
        if (_targets.Length >= tracks) return;
        _targets = new Entity?[tracks];
        _colorTargets = new IAnimatedColor?[tracks];
    }

    private void Enter(AnimatorState s)
    {
        _state = s;
        _time = 0f;
        _fresh = true;
        ResolveTargets(s.Clip);
    }

    private void ResolveTargets(AnimationClip? clip)
    {
        if (clip == null || !IsAttached) return;
        var tracks = clip.Tracks;
        if (_targets.Length < tracks.Count)
        {
            _targets = new Entity?[tracks.Count];
            _colorTargets = new IAnimatedColor?[tracks.Count];
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            var target = tr.Path == null ? Entity : Entity.FindChild(tr.Path);
            _targets[i] = target;
            _colorTargets[i] = null;
            if (target != null && tr.Property is AnimatedProperty.Tint or AnimatedProperty.Alpha)
                _colorTargets[i] = target.GetComponent<IAnimatedColor>();
        }
    }

    private void ApplyKeys(AnimationClip clip, float t)
    {
        var tracks = clip.Tracks;
        int n = Math.Min(tracks.Count, _targets.Length);
        for (int i = 0; i < n; i++)
        {
            var target = _targets[i];
            if (target == null || target.IsDestroyed) continue;
            var tr = tracks[i];
            Vector4 v = tr.Evaluate(t);
            switch (tr.Property)
            {
                case AnimatedProperty.Tint:
                    if (_colorTargets[i] is { } ct) ct.AnimatedColor = new Color(v.X, v.Y, v.Z, v.W);
                    break;
                case AnimatedProperty.Alpha:
                    if (_colorTargets[i] is { } ca) ca.AnimatedColor = ca.AnimatedColor.WithAlpha(v.X);
                    break;
                case AnimatedProperty.LocalScale:
                    target.LocalScale = new Vec3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.LocalPosition:
                    target.LocalPosition = new Vec3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Custom:
                    tr.Apply?.Invoke(target, v.X);
                    break;
            }
        }
    }

    /// <summary>Fires the events whose time lies in (prev, now], or [0, now] on the state's first tick; loops repeat them.</summary>
    private void FireEvents(AnimatorState state, AnimationClip clip, float prev, float now, bool fresh)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        float len = clip.Length;
        float lower = fresh ? -1f : prev;
        int firstCycle = clip.Loop ? Math.Max(0, (int)MathF.Floor(prev / len)) : 0;
        int lastCycle = clip.Loop ? Math.Min((int)MathF.Floor(now / len), firstCycle + 64) : 0;
        for (int k = firstCycle; k <= lastCycle; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float at = k * len + events[i].Time;
                if (at <= lower || at > now) continue;
                Fire(events[i]);
                // A handler may disable this animator or switch its state: the rest waits for the next tick.
                if (!IsActiveAndEnabled || _state != state || _time != now) return;
            }
        }
    }

    private void Fire(AnimationEvent ev)
    {
        var comps = Entity.Components;
        int count = comps.Count;
        bool received = false;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            var m = c.TypeInfo.FindMethod(ev.FunctionName);
            if (m == null) continue;
            received = true;
            object?[]? args = null;
            if (m.GetParameters().Length == 1)
            {
                _oneArg ??= new object?[1];
                _oneArg[0] = ev.Argument;
                args = _oneArg;
            }
            Invoke(c, m, args, ev.FunctionName);
            if (Entity.IsDestroyed) return;
        }
        if (!received)
            World.Log.Warn($"AnimationEvent '{ev.FunctionName}' on animator '{Entity.Name}' has no receiver.");
    }

    private void Invoke(Component c, MethodInfo m, object?[]? args, string name)
    {
        if (World.RethrowHookExceptions)
        {
            m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, args, null);
            return;
        }
        try { m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, args, null); }
        catch (Exception ex) { World.Log.Error($"{c.GetType().Name}.{name} (animation event on '{Entity.Name}'): {ex}"); }
    }

    private void Set(string name, AnimatorParameterKind kind, bool value)
    {
        var p = Lookup(name, kind);
        if (p != null) _values[p.Index] = value;
    }

    private AnimatorParameter? Lookup(string name, AnimatorParameterKind? kind)
    {
        if (_controller == null)
        {
            if (IsAttached) World.Log.Warn($"Animator on '{Entity.Name}' has no controller (parameter '{name}').");
            return null;
        }
        var p = _controller.FindParameter(name);
        if (p == null || (kind != null && p.Kind != kind))
        {
            if (IsAttached) World.Log.Warn($"Animator on '{Entity.Name}': parameter '{name}' does not exist.");
            return null;
        }
        EnsureValues(reset: false);
        return p;
    }

    private void EnsureValues(bool reset)
    {
        if (_controller == null) return;
        var ps = _controller.Parameters;
        if (!reset && _values.Length >= ps.Count) return;
        int old = reset ? 0 : _values.Length;
        if (_values.Length < ps.Count) Array.Resize(ref _values, ps.Count);
        for (int i = old; i < ps.Count; i++) _values[i] = ps[i].DefaultValue;
    }
}
