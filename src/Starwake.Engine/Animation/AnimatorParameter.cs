namespace Starwake.Engine.Animation;

/// <summary>A declared parameter of a controller, with its value on a fresh animator.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, bool DefaultValue, int Index);
