namespace Starwake.Engine.Audio;

/// <summary>
/// Silent backend (headless runs, no device). It records every call and which sounds would be playing: a sound plays
/// until stopped, or, when not looping, until <see cref="Finish"/> says it ended.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, AudioCall> _playing = new();
    private readonly List<AudioCall> _calls = new();
    private int _next;

    /// <summary>Every call received, oldest first.</summary>
    public IReadOnlyList<AudioCall> Calls => _calls;

    public float ListenerVolume { get; private set; } = 1f;

    /// <summary>Sounds that would be playing now.</summary>
    public IReadOnlyCollection<AudioCall> Playing => _playing.Values;

    /// <summary>Clip ids the backend answers with 0 (as a real one would for an unknown clip).</summary>
    public HashSet<string> MissingClips { get; } = new(StringComparer.Ordinal);

    public int Play(string clipId, float volume, bool loop)
    {
        int handle = MissingClips.Contains(clipId) ? 0 : ++_next;
        var call = new AudioCall(AudioCallKind.Play, handle, clipId, volume, loop);
        _calls.Add(call);
        if (handle != 0) _playing[handle] = call;
        return handle;
    }

    public void Stop(int handle)
    {
        _calls.Add(new AudioCall(AudioCallKind.Stop, handle, Clip(handle), 0f, false));
        _playing.Remove(handle);
    }

    public void SetVolume(int handle, float volume)
    {
        _calls.Add(new AudioCall(AudioCallKind.SetVolume, handle, Clip(handle), volume, false));
        if (_playing.TryGetValue(handle, out var c)) _playing[handle] = c with { Volume = volume };
    }

    public void SetListenerVolume(float volume)
    {
        _calls.Add(new AudioCall(AudioCallKind.SetListenerVolume, 0, null, volume, false));
        ListenerVolume = volume;
    }

    public bool IsPlaying(int handle) => _playing.ContainsKey(handle);

    /// <summary>Ends a sound as if it had played to its end.</summary>
    public void Finish(int handle) => _playing.Remove(handle);

    /// <summary>Ends every non-looping sound.</summary>
    public void FinishOneShots()
    {
        foreach (var (h, c) in _playing.ToArray())
            if (!c.Loop) _playing.Remove(h);
    }

    public void ClearCalls() => _calls.Clear();

    private string? Clip(int handle) => _playing.TryGetValue(handle, out var c) ? c.ClipId : null;
}
