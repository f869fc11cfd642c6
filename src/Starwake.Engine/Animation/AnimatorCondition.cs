namespace Starwake.Engine.Animation;

/// <summary>One condition of a transition on a controller parameter.</summary>
public readonly record struct AnimatorCondition(AnimatorParameter Parameter, AnimatorConditionMode Mode)
{
    internal bool Holds(bool[] values) => values[Parameter.Index] == (Mode == AnimatorConditionMode.If);
}
