using Starwake.Engine.Input;

namespace Starwake.Game.Replays;

/// <summary>
/// The input fed before run tick <see cref="Tick"/> and every tick after it up to the next frame of the recording
/// (frames are stored only where the feed changes), and whether the window had the focus.
/// </summary>
public readonly record struct ReplayFrame(long Tick, InputFeed Feed, bool Focused);
