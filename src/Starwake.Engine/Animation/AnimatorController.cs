namespace Starwake.Engine.Animation;

/// <summary>
/// A state graph shared by animators: parameters (bools and triggers), states that play clips, transitions between
/// states and from any state. Built in code; the first state added is the default. Conditions declare the parameters
/// they name if they were not declared yet.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, AnimatorParameter> _byName = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>The state an animator enters when enabled; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) != null) throw new ArgumentException($"State '{name}' already exists.", nameof(name));
        var s = new AnimatorState(this, name, clip);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    /// <summary>A transition checked in every state (before the state's own); it does not re-enter its destination unless allowed.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        CheckOwn(to);
        var t = new AnimatorTransition(this, to);
        _anyState.Add(t);
        return t;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        Declare(name, AnimatorParameterKind.Bool, defaultValue);
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        Declare(name, AnimatorParameterKind.Trigger, false);
        return this;
    }

    public AnimatorParameter? FindParameter(string name) => _byName.GetValueOrDefault(name);

    internal AnimatorParameter Declare(string name, AnimatorParameterKind kind, bool defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.TryGetValue(name, out var p))
        {
            if (p.Kind != kind) throw new ArgumentException($"Parameter '{name}' is a {p.Kind}, not a {kind}.", nameof(name));
            return p;
        }
        p = new AnimatorParameter(name, kind, defaultValue, _parameters.Count);
        _parameters.Add(p);
        _byName[name] = p;
        return p;
    }

    internal void CheckOwn(AnimatorState s)
    {
        if (s.Controller != this) throw new ArgumentException($"State '{s.Name}' belongs to another controller.");
    }

    public override string ToString() => Name;
}
