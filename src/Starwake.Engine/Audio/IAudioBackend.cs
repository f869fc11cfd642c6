namespace Starwake.Engine.Audio;

/// <summary>
/// What the platform's sound output offers the engine. Handles are positive; 0 means "nothing plays" (unknown clip,
/// no device). Implementations must never throw for a missing device: they stay silent instead.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clipId"/> at <paramref name="volume"/> (0…1, before the listener volume).</summary>
    int Play(string clipId, float volume, bool loop);

    void Stop(int handle);

    void SetVolume(int handle, float volume);

    /// <summary>Master volume 0…1 applied to everything.</summary>
    void SetListenerVolume(float volume);

    /// <summary>False once the sound has ended or was stopped (or the handle is 0 or unknown).</summary>
    bool IsPlaying(int handle);
}
