namespace Starwake.Engine.Input;

/// <summary>
/// Whether the host's window has the keyboard focus (a per-world service). The host sets <see cref="Focused"/>
/// when it changes; the game reads it at its ticks. Headless worlds are always focused unless a test says otherwise.
/// </summary>
public sealed class WindowFocus
{
    /// <summary>The world's focus state.</summary>
    public static WindowFocus Of(World world) => world.GetService(static _ => new WindowFocus());

    /// <summary>True while the window has the focus.</summary>
    public bool Focused { get; set; } = true;
}
