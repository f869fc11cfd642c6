namespace Starwake.Engine.Animation;

public enum AnimatorConditionMode : byte
{
    /// <summary>The bool (or trigger) is set.</summary>
    If,
    /// <summary>The bool is clear.</summary>
    IfNot,
}
