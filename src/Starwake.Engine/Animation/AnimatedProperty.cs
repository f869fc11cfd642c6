namespace Starwake.Engine.Animation;

/// <summary>What a clip track drives on its target entity.</summary>
public enum AnimatedProperty : byte
{
    /// <summary>The whole colour of the target's <see cref="IAnimatedColor"/> component.</summary>
    Tint,
    /// <summary>Only the alpha of that colour.</summary>
    Alpha,
    LocalScale,
    LocalPosition,
    /// <summary>A float handed to a callback (for properties the engine does not know, e.g. a widget's).</summary>
    Custom,
}
