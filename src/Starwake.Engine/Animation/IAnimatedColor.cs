namespace Starwake.Engine.Animation;

/// <summary>
/// A component whose colour an animation clip can key (tint and alpha tracks). Sprite and line renderers implement it;
/// so can UI widgets. The animator drives the first such component on the target entity.
/// </summary>
public interface IAnimatedColor
{
    Color AnimatedColor { get; set; }
}
