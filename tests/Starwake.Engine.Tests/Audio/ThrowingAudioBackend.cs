/*
 * Each interface member forwards to one generic helper that counts the attempt before it throws,
 * so a test can check both that the dead device was tried and how often.
 */
using Starwake.Engine.Audio;

namespace Starwake.Engine.Tests.Audio;

/// <summary>A sound output whose device is gone: every call throws.</summary>
internal sealed class ThrowingAudioBackend : IAudioBackend
{
    public int Calls;

    public int Play(string clipId, float volume, bool loop) => Fail<int>();
    public void Stop(int handle) => Fail<int>();
    public void SetVolume(int handle, float volume) => Fail<int>();
    public void SetListenerVolume(float volume) => Fail<int>();
    public bool IsPlaying(int handle) => Fail<bool>();

    private T Fail<T>()
    {
        Calls++;
        throw new InvalidOperationException("no audio device");
    }
}
