/*
 * Steps a SoundBank to the end and checks that its clips hold the same samples as a direct
 * SoundSynth render. The reference clips come from the shared RenderedClips fixture, while each
 * test builds its own bank, so stepping one cannot disturb another. Step returns true once nothing
 * is left to render, so the loops run only while work remains.
 */
using Starwake.Desktop.Sound;
using Starwake.Game.Content;

namespace Starwake.Desktop.Tests.Sound;

public sealed class SoundBankTests(RenderedClips clips) : IClassFixture<RenderedClips>
{
    [Fact]
    public void Stepping_renders_every_clip_exactly_as_a_direct_render_with_rising_progress()
    {
        var bank = new SoundBank();
        Assert.Equal(0f, bank.Progress);
        Assert.False(bank.IsComplete);

        float last = 0f;
        int steps = 0;
        while (!bank.Step())
        {
            steps++;
            // The last value is the lower bound, so progress may stand still between steps but not
            // fall.
            Assert.InRange(bank.Progress, last, 1f);
            Assert.True(bank.Progress < 1f);
            last = bank.Progress;
        }
        Assert.Equal(1f, bank.Progress);
        // One step per clip would leave the count at or below the number of ids, so a higher count
        // proves that some clip took several.
        Assert.True(steps > SoundIds.All.Count, "music should be spread over several steps");

        Assert.Equal(SoundIds.All.Count, bank.Clips.Count);
        foreach (string id in SoundIds.All)
            Assert.Equal(clips[id].Samples, bank.Clips[id].Samples);
    }

    [Fact]
    public void A_music_loop_is_spread_over_many_steps()
    {
        var bank = new SoundBank([SoundIds.MusicClassic]);
        // Starts at 1 because the final call, which returns true, never reaches the loop body.
        int steps = 1;
        while (!bank.Step())
        {
            Assert.False(bank.TryGet(SoundIds.MusicClassic, out _));
            steps++;
        }
        Assert.True(steps >= 16, $"only {steps} steps");
        Assert.True(bank.TryGet(SoundIds.MusicClassic, out SoundClip clip));
        Assert.True(clip.Loop);
    }

    [Fact]
    public void Stepping_a_complete_bank_changes_nothing()
    {
        // The repeated id must collapse: three ids go in, two clips come out.
        var bank = new SoundBank([SoundIds.Coin, SoundIds.Coin, SoundIds.UiClick]);
        bank.RenderAll();
        SoundClip coin = bank.Clips[SoundIds.Coin];

        Assert.True(bank.Step());
        Assert.Equal(2, bank.Clips.Count);
        Assert.Same(coin, bank.Clips[SoundIds.Coin]);
        Assert.Equal(1f, bank.Progress);
    }

    [Fact]
    public void An_empty_bank_is_complete_and_an_unknown_id_is_refused_up_front()
    {
        var empty = new SoundBank([]);
        Assert.True(empty.IsComplete);
        Assert.Equal(1f, empty.Progress);
        Assert.Throws<ArgumentException>(() => new SoundBank([SoundIds.Coin, "missing"]));
    }
}
