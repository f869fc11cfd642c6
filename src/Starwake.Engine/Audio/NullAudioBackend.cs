namespace Starwake.Engine.Audio;

/// <summary>
/// Silent backend (headless runs, no device). It knows which sounds would be playing: a looping sound plays until
/// stopped; a non-looping one until <see cref="Finish"/> says it ended, or until <see cref="OneShotVoices"/> newer
/// ones have started (a mixer's voice limit), so a run nobody finishes sounds for stays bounded however long it plays.
/// A backend made for a test records every call (<see cref="Calls"/>); the world's default one records nothing.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>Non-looping sounds that can play at once; starting one more ends the oldest.</summary>
    public const int OneShotVoices = 32;

    // Made with room for every voice (and a few loops), so a session's first sounds grow nothing.
    private readonly Dictionary<int, AudioCall> _playing = new(2 * OneShotVoices);
    private readonly Queue<int> _oneShots = new(4 * OneShotVoices + 2);
    private readonly List<AudioCall> _calls = new();
    private int _liveOneShots;
    private int _next;

    /// <param name="recordCalls">Keep every call in <see cref="Calls"/> (tests that check what was played).</param>
    public NullAudioBackend(bool recordCalls = true) => RecordsCalls = recordCalls;

    /// <summary>The backend a world starts with: it plays nothing and keeps no record.</summary>
    public static NullAudioBackend Silent() => new(recordCalls: false);

    public bool RecordsCalls { get; }

    /// <summary>Every call received, oldest first; always empty when <see cref="RecordsCalls"/> is false.</summary>
    public IReadOnlyList<AudioCall> Calls => _calls;

    public float ListenerVolume { get; private set; } = 1f;

    /// <summary>Sounds that would be playing now.</summary>
    public IReadOnlyCollection<AudioCall> Playing => _playing.Values;

    /// <summary>Clip ids the backend answers with 0 (as a real one would for an unknown clip).</summary>
    public HashSet<string> MissingClips { get; } = new(StringComparer.Ordinal);

    public int Play(string clipId, float volume, bool loop)
    {
        int handle = MissingClips.Contains(clipId) ? 0 : NextHandle();
        var call = new AudioCall(AudioCallKind.Play, handle, clipId, volume, loop);
        Record(call);
        if (handle == 0) return 0;
        _playing[handle] = call;
        if (!loop) StartOneShot(handle);
        return handle;
    }

    public void Stop(int handle)
    {
        Record(new AudioCall(AudioCallKind.Stop, handle, Clip(handle), 0f, false));
        End(handle);
    }

    public void SetVolume(int handle, float volume)
    {
        Record(new AudioCall(AudioCallKind.SetVolume, handle, Clip(handle), volume, false));
        if (_playing.TryGetValue(handle, out var c)) _playing[handle] = c with { Volume = volume };
    }

    public void SetListenerVolume(float volume)
    {
        Record(new AudioCall(AudioCallKind.SetListenerVolume, 0, null, volume, false));
        ListenerVolume = volume;
    }

    public bool IsPlaying(int handle) => _playing.ContainsKey(handle);

    /// <summary>Ends a sound as if it had played to its end.</summary>
    public void Finish(int handle) => End(handle);

    /// <summary>Ends every non-looping sound.</summary>
    public void FinishOneShots()
    {
        foreach (var (h, c) in _playing.ToArray())
            if (!c.Loop) End(h);
        _oneShots.Clear();
    }

    public void ClearCalls() => _calls.Clear();

    private void Record(AudioCall call)
    {
        if (RecordsCalls) _calls.Add(call);
    }

    /// <summary>Handles stay positive: after int.MaxValue sounds they start again from 1.</summary>
    private int NextHandle()
    {
        do _next = _next == int.MaxValue ? 1 : _next + 1;
        while (_playing.ContainsKey(_next));
        return _next;
    }

    private void StartOneShot(int handle)
    {
        _oneShots.Enqueue(handle);
        _liveOneShots++;
        while (_liveOneShots > OneShotVoices && _oneShots.TryDequeue(out int oldest)) End(oldest);
        // Sounds stopped early leave their handles in the queue; drop them before they pile up.
        // In place and in order, within the room the queue was made with.
        if (_oneShots.Count > 4 * OneShotVoices)
        {
            for (int i = _oneShots.Count; i > 0; i--)
            {
                int h = _oneShots.Dequeue();
                if (IsLiveOneShot(h)) _oneShots.Enqueue(h);
            }
        }
    }

    private bool IsLiveOneShot(int handle) => _playing.TryGetValue(handle, out var c) && !c.Loop;

    private void End(int handle)
    {
        if (_playing.Remove(handle, out var c) && !c.Loop) _liveOneShots--;
    }

    private string? Clip(int handle) => _playing.TryGetValue(handle, out var c) ? c.ClipId : null;
}
