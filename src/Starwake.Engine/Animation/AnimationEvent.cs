namespace Starwake.Engine.Animation;

/// <summary>
/// Calls the method <see cref="FunctionName"/> (public or not, no parameter or one) on every component of the
/// animator's entity that has it, when the clip's time passes <see cref="Time"/> seconds.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Argument = null);
