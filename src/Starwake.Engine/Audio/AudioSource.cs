namespace Starwake.Engine.Audio;

/// <summary>
/// Plays a clip through the world's <see cref="AudioListener"/>. <see cref="Play"/> (re)starts the source's own
/// sound; <see cref="PlayOneShot"/> layers independent non-looping sounds. Disabling the component stops them all.
/// </summary>
public sealed class AudioSource : Component
{
    private int _handle;
    private float _volume = 1f;
    private readonly List<int> _oneShots = new(4);

    public string? ClipId { get; set; }

    /// <summary>0…1; a playing sound follows changes.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_handle != 0 && IsAttached) Listener.SetVolume(_handle, _volume, Channel);
        }
    }

    public bool Loop { get; set; }

    /// <summary>The listener volume this source follows besides the master: effects (the default) or music.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>Play <see cref="ClipId"/> each time the component is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The source's own sound is playing (one-shots not counted).</summary>
    public bool IsPlaying => _handle != 0 && IsAttached && Listener.IsPlaying(_handle);

    private AudioListener Listener => AudioListener.Of(World);

    public override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    public override void OnDisable() => StopAll();

    public override void OnDestroy() => StopAll();

    /// <summary>Starts <see cref="ClipId"/> from the beginning, stopping the sound this source was playing.</summary>
    public void Play()
    {
        if (!IsAttached) return;
        StopOwn();
        if (string.IsNullOrEmpty(ClipId)) return;
        _handle = Listener.Play(ClipId, _volume, Loop, Channel);
    }

    /// <summary>Stops the source's own sound and its one-shots.</summary>
    public void Stop()
    {
        if (IsAttached) StopAll();
    }

    /// <summary>Plays <paramref name="clipId"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>, alongside anything playing.</summary>
    public void PlayOneShot(string clipId, float volumeScale = 1f)
    {
        if (!IsAttached || string.IsNullOrEmpty(clipId)) return;
        var listener = Listener;
        _oneShots.RemoveAll(h => !listener.IsPlaying(h));
        float v = float.IsNaN(volumeScale) ? 0f : Math.Clamp(_volume * volumeScale, 0f, 1f);
        int h = listener.Play(clipId, v, false, Channel);
        if (h != 0) _oneShots.Add(h);
    }

    private void StopOwn()
    {
        if (_handle == 0) return;
        Listener.Stop(_handle);
        _handle = 0;
    }

    private void StopAll()
    {
        StopOwn();
        var listener = Listener;
        foreach (var h in _oneShots) listener.Stop(h);
        _oneShots.Clear();
    }
}
