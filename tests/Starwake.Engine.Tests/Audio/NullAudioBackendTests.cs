/*
 * Tests the backend that plays no sound but keeps account of which sounds would be playing.
 * One-shots share a fixed number of voices, and when these are used up the oldest gives way;
 * looping sounds stand outside that limit. The first test goes through a world and its listener,
 * the others call the backend directly. Call recording is on by default in the constructor and off
 * in the backend a world makes for itself.
 */
using Starwake.Engine.Audio;

namespace Starwake.Engine.Tests.Audio;

/// <summary>The headless backend stays bounded however long a run plays, and records only when asked.</summary>
public class NullAudioBackendTests
{
    private static World NewWorld() => new(new WorldOptions { Seed = 1, RethrowHookExceptions = true });

    [Fact]
    public void The_world_default_records_nothing_and_keeps_at_most_a_voice_limit_of_one_shots()
    {
        var w = NewWorld();
        var listener = AudioListener.Of(w);
        var backend = Assert.IsType<NullAudioBackend>(listener.Backend);
        var music = w.CreateEntity("music").AddComponent(new AudioSource { ClipId = "music-classic", Loop = true });
        music.Play();
        // Has no clip of its own; it only passes one-shots on.
        var gun = w.CreateEntity("gun").AddComponent(new AudioSource());

        for (int i = 0; i < 100_000; i++)
        {
            listener.PlayOneShot("coin");
            gun.PlayOneShot("shot");
        }

        Assert.False(backend.RecordsCalls);
        Assert.Empty(backend.Calls);
        // The extra one is the looping music.
        Assert.Equal(NullAudioBackend.OneShotVoices + 1, backend.Playing.Count);
        Assert.True(music.IsPlaying); // a looping sound is never taken for a voice
        // Coins and shots alternate, so the newest voices are half of each.
        Assert.Equal(NullAudioBackend.OneShotVoices / 2, backend.Playing.Count(c => c.ClipId == "shot"));
    }

    [Fact]
    public void Starting_one_more_one_shot_ends_the_oldest()
    {
        var backend = new NullAudioBackend();
        var handles = Enumerable.Range(0, NullAudioBackend.OneShotVoices).Select(i => backend.Play($"s{i}", 1f, false)).ToList();
        Assert.All(handles, h => Assert.True(backend.IsPlaying(h)));

        int newest = backend.Play("last", 1f, false);

        // Only the first handle gives way; the second oldest plays on, so one new sound costs one
        // voice.
        Assert.False(backend.IsPlaying(handles[0]));
        Assert.True(backend.IsPlaying(handles[1]));
        Assert.True(backend.IsPlaying(newest));
        Assert.Equal(NullAudioBackend.OneShotVoices, backend.Playing.Count);
    }

    [Fact]
    public void One_shots_stopped_early_free_their_voices()
    {
        var backend = new NullAudioBackend(recordCalls: false);
        int first = backend.Play("long", 1f, false);
        // Each blip is stopped before the next begins, so at most two sounds play at once. If
        // stopped ones still held a voice, "long" would be pushed out.
        for (int i = 0; i < 10_000; i++) backend.Stop(backend.Play("blip", 1f, false));

        Assert.True(backend.IsPlaying(first)); // only sounds still playing count against the limit
        Assert.Single(backend.Playing);
    }

    [Fact]
    public void A_backend_made_for_a_test_records_every_call_in_order()
    {
        var backend = new NullAudioBackend();
        int h = backend.Play("coin", 0.5f, false);
        backend.SetVolume(h, 0.25f);
        backend.Stop(h);
        backend.SetListenerVolume(0.8f);

        Assert.True(backend.RecordsCalls);
        Assert.Equal(
            [AudioCallKind.Play, AudioCallKind.SetVolume, AudioCallKind.Stop, AudioCallKind.SetListenerVolume],
            backend.Calls.Select(c => c.Kind));
        // The fourth call sets the listener volume, which belongs to no single sound, so it is
        // left out.
        Assert.All(backend.Calls.Take(3), c => Assert.Equal(h, c.Handle));
    }
}
