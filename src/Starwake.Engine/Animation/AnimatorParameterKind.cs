namespace Starwake.Engine.Animation;

public enum AnimatorParameterKind : byte
{
    Bool,
    /// <summary>A bool that the transition it lets through clears again.</summary>
    Trigger,
}
