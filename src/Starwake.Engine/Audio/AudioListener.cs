namespace Starwake.Engine.Audio;

/// <summary>
/// The world's ear: the master <see cref="Volume"/>, a music and an effects volume under it, and the backend that
/// sources play through (silent by default). A sound reaches the backend at its own volume times its channel's
/// volume; the master volume is the backend's own. A failing backend is logged once and then treated as silent, so
/// sound can never stop the game.
/// </summary>
public sealed class AudioListener
{
    private readonly World _world;
    private IAudioBackend _backend = NullAudioBackend.Silent();
    private float _volume = 1f;
    private float _music = 1f, _effects = 1f;
    private bool _failed;

    // Looping sounds (music above all) follow later changes of their channel's volume; short ones keep theirs.
    private readonly Dictionary<int, (AudioChannel Channel, float Volume)> _loops = new();

    public AudioListener(World world) => _world = world;

    /// <summary>The world's listener (a per-world service).</summary>
    public static AudioListener Of(World world) => world.GetService(static w => new AudioListener(w));

    /// <summary>Master volume, clamped to 0…1 (NaN counts as 0); applied to the backend at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Call(static (b, v) => b.SetListenerVolume(v), _volume);
        }
    }

    /// <summary>Volume of the music channel, 0…1 (NaN counts as 0); playing music follows at once.</summary>
    public float MusicVolume
    {
        get => _music;
        set => SetChannel(AudioChannel.Music, ref _music, value);
    }

    /// <summary>Volume of the effects channel, 0…1 (NaN counts as 0); playing looped effects follow at once.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => SetChannel(AudioChannel.Effects, ref _effects, value);
    }

    /// <summary>The volume of <paramref name="channel"/>.</summary>
    public float ChannelVolume(AudioChannel channel) => channel == AudioChannel.Music ? _music : _effects;

    private void SetChannel(AudioChannel channel, ref float field, float value)
    {
        field = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (_failed || _loops.Count == 0) return;
        float v = field;
        try
        {
            foreach (var (handle, loop) in _loops)
                if (loop.Channel == channel) _backend.SetVolume(handle, loop.Volume * v);
        }
        catch (Exception ex) { Fail(ex); }
    }

    /// <summary>The sound output; setting it hands it the current master volume.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value ?? throw new ArgumentNullException(nameof(value));
            _failed = false;
            Call(static (b, v) => b.SetListenerVolume(v), _volume);
        }
    }

    /// <summary>Plays a clip once, owned by no source: it is not cut off when an object goes back to its pool.</summary>
    public void PlayOneShot(string clipId, float volume = 1f, AudioChannel channel = AudioChannel.Effects)
    {
        if (!string.IsNullOrEmpty(clipId)) Play(clipId, float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f), false, channel);
    }

    internal int Play(string clipId, float volume, bool loop, AudioChannel channel = AudioChannel.Effects)
    {
        if (_failed) return 0;
        try
        {
            int handle = _backend.Play(clipId, volume * ChannelVolume(channel), loop);
            if (loop && handle != 0) _loops[handle] = (channel, volume);
            return handle;
        }
        catch (Exception ex) { Fail(ex); return 0; }
    }

    internal void Stop(int handle)
    {
        if (handle == 0) return;
        _loops.Remove(handle);
        Call(static (b, h) => b.Stop((int)h), handle);
    }

    internal void SetVolume(int handle, float volume, AudioChannel channel = AudioChannel.Effects)
    {
        if (handle == 0 || _failed) return;
        if (_loops.ContainsKey(handle)) _loops[handle] = (channel, volume);
        try { _backend.SetVolume(handle, volume * ChannelVolume(channel)); }
        catch (Exception ex) { Fail(ex); }
    }

    internal bool IsPlaying(int handle)
    {
        if (handle == 0 || _failed) return false;
        try { return _backend.IsPlaying(handle); }
        catch (Exception ex) { Fail(ex); return false; }
    }

    private void Call(Action<IAudioBackend, float> call, float arg)
    {
        if (_failed) return;
        try { call(_backend, arg); }
        catch (Exception ex) { Fail(ex); }
    }

    private void Fail(Exception ex)
    {
        _failed = true;
        _world.Log.Warn($"Audio disabled: {ex.Message}");
    }
}
