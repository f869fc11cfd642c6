using Starwake.Engine;
using Starwake.Engine.Rendering;

namespace Starwake.Desktop.Window;

/// <summary>What the window shows and drives: the game, or a tool screen such as the art gallery.</summary>
public interface IDesktopScreen
{
    /// <summary>The world the window steps each frame.</summary>
    World World { get; }

    /// <summary>The frame's sorted draw list, after the world stepped.</summary>
    DrawList DrawList { get; }

    /// <summary>Camera centre (world units) and half-height for world items.</summary>
    (float X, float Y, float HalfHeight) Camera { get; }

    /// <summary>Centre of a clickable widget by entity name or handler name, in virtual pixels; null when none is active.</summary>
    Vec2? FindClickPoint(string name);

    /// <summary>Called once per frame after input is fed and before the world steps.</summary>
    void BeforeStep(float dt);
}
