/*
 * Follows sounds from AudioSource and AudioListener down to the backend, which records what it is
 * told. NewWorld gives a world with its default backend; WithBackend replaces that with a
 * recording one, which must happen before the calls a test wants to see. Most checks read the end
 * of Calls, so the order of calls matters as much as their content. The last test swaps in a
 * backend that throws, to show that audio failures stay inside the listener.
 */
using Starwake.Engine.Audio;

namespace Starwake.Engine.Tests.Audio;

public class AudioTests
{
    private static World NewWorld() => new(new WorldOptions { Seed = 1, RethrowHookExceptions = true });

    private static (World World, NullAudioBackend Backend) WithBackend()
    {
        var w = NewWorld();
        var backend = new NullAudioBackend();
        AudioListener.Of(w).Backend = backend;
        return (w, backend);
    }

    /// <summary>
    /// NaN has its own row because it compares false with everything, so a plain pair of range
    /// checks would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Listener_volume_is_clamped_and_reaches_the_backend(float set, float expected)
    {
        var (w, backend) = WithBackend();
        AudioListener.Of(w).Volume = set;
        Assert.Equal(expected, AudioListener.Of(w).Volume);
        Assert.Equal(expected, backend.ListenerVolume);
        Assert.Equal(new AudioCall(AudioCallKind.SetListenerVolume, 0, null, expected, false), backend.Calls[^1]);
    }

    [Fact]
    public void A_backend_set_later_receives_the_current_listener_volume()
    {
        var w = NewWorld();
        // Set before the new backend exists, so the value arrives only if assigning the backend
        // also hands over the current volume.
        AudioListener.Of(w).Volume = 0f;
        var backend = new NullAudioBackend();
        AudioListener.Of(w).Backend = backend;
        Assert.Equal(0f, backend.ListenerVolume);
    }

    [Fact]
    public void A_source_plays_changes_volume_and_stops_through_the_backend()
    {
        var (w, backend) = WithBackend();
        var src = w.CreateEntity("music").AddComponent(new AudioSource { ClipId = "music-classic", Volume = 0.8f, Loop = true });
        Assert.False(src.IsPlaying);

        src.Play();
        Assert.True(src.IsPlaying);
        var play = backend.Calls[^1];
        Assert.Equal((AudioCallKind.Play, "music-classic", 0.8f, true), (play.Kind, play.ClipId, play.Volume, play.Loop));

        src.Volume = 0.25f;
        // The same handle as the Play call: the volume changes on the running sound.
        Assert.Equal(new AudioCall(AudioCallKind.SetVolume, play.Handle, "music-classic", 0.25f, false), backend.Calls[^1]);

        // A restart makes two calls, Stop for the old handle and then Play, so the Stop is next to
        // last.
        src.Play(); // restarts: the old sound stops first
        Assert.Single(backend.Playing);
        Assert.Equal(AudioCallKind.Stop, backend.Calls[^2].Kind);
        Assert.Equal(play.Handle, backend.Calls[^2].Handle);

        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Empty(backend.Playing);
    }

    [Fact]
    public void One_shots_layer_over_the_source_and_disabling_stops_everything()
    {
        var (w, backend) = WithBackend();
        var src = w.CreateEntity("ship").AddComponent(new AudioSource { ClipId = "engine", Loop = true, Volume = 0.5f });
        src.Play();
        src.PlayOneShot("coin", 0.5f);
        src.PlayOneShot("coin");
        Assert.Equal(3, backend.Playing.Count);
        Assert.True(src.IsPlaying);
        var shots = backend.Calls.Where(c => c.Kind == AudioCallKind.Play && c.ClipId == "coin").ToList();
        // The argument scales the source's volume: 0.5 * 0.5 = 0.25, and without one the source's
        // 0.5 is used as it is.
        Assert.Equal([0.25f, 0.5f], shots.Select(c => c.Volume));
        Assert.All(shots, c => Assert.False(c.Loop));

        src.Entity.SetActive(false);
        Assert.Empty(backend.Playing);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_at_each_activation()
    {
        var (w, backend) = WithBackend();
        var e = w.CreateEntity("jingle");
        e.AddComponent(new AudioSource { ClipId = "win", PlayOnAwake = true });
        // Already playing with no world step taken: the start happens while the component is being
        // added.
        Assert.Single(backend.Playing);
        e.SetActive(false);
        e.SetActive(true);
        // Two starts but one live sound, so switching the entity off stopped the first.
        Assert.Equal(2, backend.Calls.Count(c => c.Kind == AudioCallKind.Play));
        Assert.Single(backend.Playing);
    }

    [Fact]
    public void A_finished_sound_is_no_longer_playing()
    {
        var (w, backend) = WithBackend();
        var src = w.CreateEntity("sfx").AddComponent(new AudioSource { ClipId = "shot" });
        src.Play();
        // Stands in for the sound reaching its end; nobody calls Stop on the source.
        backend.FinishOneShots();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void An_unknown_clip_plays_nothing()
    {
        var (w, backend) = WithBackend();
        backend.MissingClips.Add("missing");
        var src = w.CreateEntity("sfx").AddComponent(new AudioSource { ClipId = "missing" });
        src.Play();
        Assert.False(src.IsPlaying);
        // The failed Play left no handle behind, so Stop has nothing to send to the backend.
        src.Stop();
        Assert.DoesNotContain(backend.Calls, c => c.Kind == AudioCallKind.Stop);
    }

    [Fact]
    public void A_failing_device_means_silence_and_one_warning_never_a_crash()
    {
        var w = NewWorld();
        var log = new CaptureLogSink();
        // Must come before the backend is assigned, since the assignment itself passes on the
        // volume and can be the call that fails.
        w.Log.AddSink(log);
        var dead = new ThrowingAudioBackend();
        AudioListener.Of(w).Backend = dead;
        var src = w.CreateEntity("sfx").AddComponent(new AudioSource { ClipId = "shot", PlayOnAwake = true });
        src.Play();
        src.PlayOneShot("coin");
        AudioListener.Of(w).Volume = 0.3f;

        Assert.False(src.IsPlaying);
        // After the first failure the device is not called again, however many sounds are asked
        // for. The volume can still be set and read.
        Assert.Equal(1, dead.Calls);
        Assert.Equal(1, log.Lines.Count(l => l.Contains("Audio disabled")));
        Assert.Equal(0.3f, AudioListener.Of(w).Volume);
    }
}
