namespace Starwake.Engine.Animation;

/// <summary>A node of the graph: plays its clip (if any) at <see cref="Speed"/>, and leaves by its transitions, in order.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public AnimationClip? Clip { get; set; }

    /// <summary>Playback rate of the clip.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        Controller.CheckOwn(to);
        var t = new AnimatorTransition(Controller, to);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
