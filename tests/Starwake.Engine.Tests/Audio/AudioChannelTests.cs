/*
 * Checks the volume arithmetic between AudioListener, AudioSource and the backend. A sound is sent
 * at its own volume times that of its channel, while the master volume goes to the backend
 * separately and is not multiplied in. WithBackend installs a recording backend in a new world,
 * and the tests read the result from its Calls, which is the history, or from Playing, which is
 * the sounds alive now.
 */
using Starwake.Engine.Audio;

namespace Starwake.Engine.Tests.Audio;

/// <summary>Music and effects volumes under the master: what the backend receives.</summary>
public class AudioChannelTests
{
    private static (World World, AudioListener Listener, NullAudioBackend Backend) WithBackend()
    {
        var w = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        var backend = new NullAudioBackend();
        var listener = AudioListener.Of(w);
        listener.Backend = backend;
        return (w, listener, backend);
    }

    private static AudioSource Source(World w, string clip, AudioChannel channel, float volume, bool loop) =>
        w.CreateEntity(clip).AddComponent(new AudioSource { ClipId = clip, Channel = channel, Volume = volume, Loop = loop });

    /// <summary>
    /// First row: 0.8 * 0.5 = 0.4 for the song and 0.5 * 0.25 = 0.125 for the boom. In the last row
    /// 2 counts as 1 and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0.4f, 0.125f)]
    [InlineData(1f, 0f, 0.8f, 0f)]
    [InlineData(0f, 1f, 0f, 0.5f)]
    [InlineData(2f, -1f, 0.8f, 0f)] // clamped to 0…1
    public void Each_sound_reaches_the_backend_at_its_volume_times_its_channels(float music, float effects, float musicPlayed, float effectPlayed)
    {
        var (w, listener, backend) = WithBackend();
        listener.Volume = 0.7f;
        listener.MusicVolume = music;
        listener.EffectsVolume = effects;
        Source(w, "song", AudioChannel.Music, 0.8f, loop: true).Play();
        Source(w, "boom", AudioChannel.Effects, 0.5f, loop: false).Play();
        // ToDictionary throws on a repeated key, so this also requires a single Play for each
        // clip.
        var plays = backend.Calls.Where(c => c.Kind == AudioCallKind.Play).ToDictionary(c => c.ClipId!);
        Assert.Equal(musicPlayed, plays["song"].Volume, 5);
        Assert.Equal(effectPlayed, plays["boom"].Volume, 5);
        // The master volume stays the backend's own, untouched by the channels.
        Assert.Equal(0.7f, backend.ListenerVolume);
    }

    [Fact]
    public void One_shots_follow_the_effects_volume_unless_told_otherwise()
    {
        var (_, listener, backend) = WithBackend();
        listener.EffectsVolume = 0.5f;
        listener.MusicVolume = 0.1f;
        // No channel given means effects: 0.4 * 0.5 = 0.2. The two channel volumes differ, so a
        // mix-up would show.
        listener.PlayOneShot("shot", 0.4f);
        listener.PlayOneShot("sting", 1f, AudioChannel.Music);
        var plays = backend.Calls.Where(c => c.Kind == AudioCallKind.Play).ToDictionary(c => c.ClipId!);
        Assert.Equal(0.2f, plays["shot"].Volume, 5);
        Assert.Equal(0.1f, plays["sting"].Volume, 5);
    }

    [Fact]
    public void Playing_music_follows_a_change_of_the_music_volume_and_not_of_the_effects_volume()
    {
        var (w, listener, backend) = WithBackend();
        var song = Source(w, "song", AudioChannel.Music, 0.5f, loop: true);
        var hum = Source(w, "hum", AudioChannel.Effects, 0.6f, loop: true);
        song.Play();
        hum.Play();
        // Looking sounds up by handle later proves that the playing sound was adjusted, not
        // stopped and started again.
        int songHandle = backend.Playing.Single(p => p.ClipId == "song").Handle;
        int humHandle = backend.Playing.Single(p => p.ClipId == "hum").Handle;

        listener.MusicVolume = 0.4f;
        Assert.Equal(0.2f, backend.Playing.Single(p => p.Handle == songHandle).Volume, 5);
        Assert.Equal(0.6f, backend.Playing.Single(p => p.Handle == humHandle).Volume, 5);

        listener.EffectsVolume = 0.5f;
        Assert.Equal(0.2f, backend.Playing.Single(p => p.Handle == songHandle).Volume, 5);
        Assert.Equal(0.3f, backend.Playing.Single(p => p.Handle == humHandle).Volume, 5);

        // The source's own volume still scales under its channel.
        song.Volume = 1f;
        Assert.Equal(0.4f, backend.Playing.Single(p => p.Handle == songHandle).Volume, 5);

        // A stopped sound is no longer adjusted.
        song.Stop();
        // Forgets the volume changes made above, so only calls made after the stop are judged. The
        // hum still plays, but on the other channel.
        backend.ClearCalls();
        listener.MusicVolume = 1f;
        Assert.DoesNotContain(backend.Calls, c => c.Kind == AudioCallKind.SetVolume);
    }
}
