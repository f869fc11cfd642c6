namespace Starwake.Engine.Animation;

/// <summary>
/// A move to <see cref="Destination"/> when every condition holds and, with <see cref="HasExitTime"/>, once the clip
/// has played to <see cref="ExitTime"/> (normalised: 1 = its end). A transition without conditions always waits for
/// its exit time. Triggers it tests are cleared when it is taken. Switches are instant.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        _controller = controller;
        Destination = destination;
    }

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; set; }

    /// <summary>Normalised clip time the state must reach first (used with <see cref="HasExitTime"/>).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Any-state transitions only: may re-enter the state the animator is already in.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Requires the bool <paramref name="parameter"/> to be <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value = true)
    {
        var p = _controller.FindParameter(parameter) ?? _controller.Declare(parameter, AnimatorParameterKind.Bool, false);
        _conditions.Add(new AnimatorCondition(p, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot));
        return this;
    }

    /// <summary>Requires the trigger <paramref name="parameter"/>; taking the transition clears it.</summary>
    public AnimatorTransition WhenTrigger(string parameter)
    {
        var p = _controller.Declare(parameter, AnimatorParameterKind.Trigger, false);
        _conditions.Add(new AnimatorCondition(p, AnimatorConditionMode.If));
        return this;
    }

    /// <summary>Waits until the clip reaches <paramref name="normalizedTime"/> (1 = its end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    internal bool Passes(bool[] values, float normalizedTime)
    {
        if ((HasExitTime || _conditions.Count == 0) && normalizedTime < ExitTime - 1e-5f) return false;
        for (int i = 0; i < _conditions.Count; i++)
            if (!_conditions[i].Holds(values)) return false;
        return true;
    }

    internal void ConsumeTriggers(bool[] values)
    {
        for (int i = 0; i < _conditions.Count; i++)
        {
            var p = _conditions[i].Parameter;
            if (p.Kind == AnimatorParameterKind.Trigger) values[p.Index] = false;
        }
    }

    public override string ToString() => $"→ {Destination.Name}";
}
