namespace Starwake.Engine.Audio;

/// <summary>Which of the listener's two volumes a sound follows, under the master volume.</summary>
public enum AudioChannel : byte
{
    /// <summary>Shots, explosions, pickups, clicks: everything that is not music (the default).</summary>
    Effects,

    /// <summary>Background music.</summary>
    Music,
}
