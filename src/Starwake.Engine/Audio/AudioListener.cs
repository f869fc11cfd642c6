namespace Starwake.Engine.Audio;

/// <summary>
/// The world's ear: the master <see cref="Volume"/> and the backend that sources play through (silent by default).
/// A failing backend is logged once and then treated as silent, so sound can never stop the game.
/// </summary>
public sealed class AudioListener
{
    private readonly World _world;
    private IAudioBackend _backend = NullAudioBackend.Silent();
    private float _volume = 1f;
    private bool _failed;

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
    public void PlayOneShot(string clipId, float volume = 1f)
    {
        if (!string.IsNullOrEmpty(clipId)) Play(clipId, float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f), false);
    }

    internal int Play(string clipId, float volume, bool loop)
    {
        if (_failed) return 0;
        try { return _backend.Play(clipId, volume, loop); }
        catch (Exception ex) { Fail(ex); return 0; }
    }

    internal void Stop(int handle)
    {
        if (handle != 0) Call(static (b, h) => b.Stop((int)h), handle);
    }

    internal void SetVolume(int handle, float volume)
    {
        if (handle == 0 || _failed) return;
        try { _backend.SetVolume(handle, volume); }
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
