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

    /// <summary>Items drawn above the world's list (full-screen ad cards); null for none.</summary>
    DrawList? Overlay { get; }

    /// <summary>Camera centre (world units) and half-height for world items.</summary>
    (float X, float Y, float HalfHeight) Camera { get; }

    /// <summary>True while the world must not advance (a full-screen ad is showing).</summary>
    bool SuspendWorld { get; }

    /// <summary>Centre of a clickable widget by entity name or handler name, in virtual pixels; null when none is active.</summary>
    Vec2? FindClickPoint(string name);

    /// <summary>
    /// Offers the frame's pointer to layers above the game (ads). True means they took it: the game then sees a
    /// released pointer and no keys this frame.
    /// </summary>
    bool InterceptPointer(float dt, bool held, Vec2 position);

    /// <summary>Called once per frame after input is fed and before the world steps.</summary>
    void BeforeStep(float dt);

    /// <summary>A run is in play (the mouse cursor may hide); tool screens never are.</summary>
    bool InPlay => false;

    /// <summary>
    /// Runs the frame's due ticks of <paramref name="tickSeconds"/> each. A screen that drives its world its own way
    /// (a replay, with pause, speeds and skips) replaces this.
    /// </summary>
    void StepWorld(int ticks, float tickSeconds)
    {
        for (int i = 0; i < ticks && !SuspendWorld; i++) World.Step(tickSeconds);
    }
}
