/*
 * Records one Classic run and gives the verifier altered versions of it, checking the reason for
 * each refusal. Recorded plays the game once, on first use, and the tests share its bytes and
 * decoded form, so a test that alters something works on a Copy or a cloned array. Changes made
 * through Copy are written out again by RecordingCodec and stay well formed, while edits to the
 * bytes test the format itself. The last test stands apart: it checks that the keys fit the input
 * feed's bit mask.
 */
using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Game.Replays;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Game.Tests.Replays;

/// <summary>A recorded run changed after the fact: the verifier refuses each change with its own reason.</summary>
public sealed class ReplayTamperTests
{
    /// <summary>
    /// Lazy keeps an exception thrown by its factory, so if the run sees no death, each test that
    /// reads the value fails with the same message.
    /// </summary>
    private static readonly Lazy<(byte[] Bytes, RunRecording Rec)> Recorded = new(() =>
    {
        var g = new RecordingGame(21);
        g.Ui.PressedButtonClassic();
        if (g.PlayUntilDeaths(1, 60 * 60 * 6, new Vec2(540f, 300f)) != 1) throw new InvalidOperationException("no death");
        var bytes = g.Store.Load(ReplayNames.Last)!;
        return (bytes, RecordingCodec.Read(bytes));
    });

    private static RunVerdict Verify(byte[] bytes, long maxTicks = long.MaxValue) =>
        new ReplayVerifier().Verify(bytes, maxTicks, CancellationToken.None);

    // A copy of the recording with some of its parts changed.
    private static RunRecording Copy(RunRecording r, ulong? content = null, Func<ReplayFrame, int, ReplayFrame>? frame = null)
    {
        // A property added to RunRecording must be copied here too, or tampered recordings would
        // differ in more than the part under test.
        var c = new RunRecording
        {
            GameVersion = r.GameVersion, ContentHash = content ?? r.ContentHash, Mode = r.Mode, Seed = r.Seed,
            PointerHeldBefore = r.PointerHeldBefore, StickHeldBefore = r.StickHeldBefore, PracticeStart = r.PracticeStart, Ranked = r.Ranked, Prefs = r.Prefs,
            Ticks = r.Ticks, Score = r.Score, Level = r.Level, FinalHash = r.FinalHash, End = r.End,
        };
        for (int i = 0; i < r.Frames.Count; i++) c.Frames.Add(frame?.Invoke(r.Frames[i], i) ?? r.Frames[i]);
        c.Events.AddRange(r.Events);
        c.Checkpoints.AddRange(r.Checkpoints);
        return c;
    }

    [Fact]
    public void The_untouched_recording_is_accepted_and_reads_back_whole()
    {
        var (bytes, rec) = Recorded.Value;
        // The tampering tests encode their copies again, so an exact round trip is what shows that
        // their refusals come from the change and not from the encoding.
        Assert.Equal(bytes, RecordingCodec.Write(rec));
        var v = Verify(bytes);
        Assert.True(v.Ok, v.Detail);
        Assert.Equal(rec.Score, v.Score);
        Assert.True(v.Ranked);
    }

    [Fact]
    public void One_input_changed_diverges_and_names_the_tick()
    {
        var (_, rec) = Recorded.Value;
        // The pointer's place moved by a quarter of the screen at one change in the middle of the run.
        int target = rec.Frames.FindIndex(f => f.Tick > rec.Ticks / 2 && f.Feed.Held);
        // FindIndex gives -1 when no frame matches. The frame must have Held set, so that the
        // moved position belongs to a press in progress.
        Assert.True(target > 0);
        var tampered = Copy(rec, frame: (f, i) => i == target ? f with { Feed = f.Feed with { Position = f.Feed.Position + new Vec2(270f, 0f) } } : f);
        var v = Verify(RecordingCodec.Write(tampered));
        Assert.Equal(RunRefusal.Diverged, v.Refusal);
        // The detail text must end with the tick number: its last space-separated word is parsed.
        long at = long.Parse(v.Detail.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);
        // The replay matches up to the changed frame, so a difference can't show before that
        // frame's tick.
        Assert.InRange(at, rec.Frames[target].Tick, rec.Ticks);
        Assert.False(v.Ranked);
    }

    [Fact]
    public void A_raised_score_diverges_and_the_replayed_score_is_reported()
    {
        var (_, rec) = Recorded.Value;
        var tampered = Copy(rec);
        // Only the claimed score changes, so the inputs still replay to the real one, and the
        // verdict carries that.
        tampered.Score = rec.Score + 1000;
        var v = Verify(RecordingCodec.Write(tampered));
        Assert.Equal(RunRefusal.Diverged, v.Refusal);
        Assert.Equal(rec.Score, v.Score);
    }

    [Fact]
    public void Another_content_hash_is_another_version()
    {
        var (_, rec) = Recorded.Value;
        var v = Verify(RecordingCodec.Write(Copy(rec, content: rec.ContentHash ^ 1)));
        Assert.Equal(RunRefusal.OtherVersion, v.Refusal);
    }

    [Fact]
    public void Another_format_version_is_another_version()
    {
        var bytes = Recorded.Value.Bytes.ToArray();
        // Byte 4 is the first after the four-byte magic and belongs to the format version;
        // flipping a bit there always gives another version.
        bytes[4] ^= 0x40;
        Assert.Equal(RunRefusal.OtherVersion, Verify(bytes).Refusal);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.9)]
    [InlineData(0.999)]
    public void A_truncated_recording_is_malformed(double keep)
    {
        var bytes = Recorded.Value.Bytes;
        // The cast rounds down, so at least one byte is cut: 1000 bytes at 0.999 leave 999.
        Assert.Equal(RunRefusal.Malformed, Verify(bytes[..(int)(bytes.Length * keep)]).Refusal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(3000)]
    public void Garbage_is_malformed(int length)
    {
        var junk = new byte[length];
        // Seeding from the length gives the same junk on each run, so a failure can be repeated.
        var random = new RandomSource(length + 1);
        for (int i = 0; i < junk.Length; i++) junk[i] = (byte)random.NextUInt();
        Assert.Equal(RunRefusal.Malformed, Verify(junk).Refusal);
        // The right magic and version in front of garbage is no better.
        var fronted = "SWRP"u8.ToArray().Concat(BitConverter.GetBytes(RecordingCodec.FormatVersion))
            .Concat(BitConverter.GetBytes(junk.Length)).Concat(junk).ToArray();
        Assert.Equal(RunRefusal.Malformed, Verify(fronted).Refusal);
    }

    [Fact]
    public void A_flipped_byte_inside_the_packed_stream_is_refused()
    {
        var bytes = Recorded.Value.Bytes.ToArray();
        // XOR with a non-zero value always changes the byte. Which of the three reasons comes back
        // depends on what it decodes to.
        bytes[bytes.Length / 2] ^= 0x5A;
        var v = Verify(bytes);
        Assert.False(v.Ok);
        Assert.Contains(v.Refusal, new[] { RunRefusal.Malformed, RunRefusal.Diverged, RunRefusal.OtherVersion });
    }

    [Fact]
    public void A_run_over_the_tick_limit_is_too_long_and_is_not_played()
    {
        var (bytes, rec) = Recorded.Value;
        // The limit is inclusive: one tick under the run's length refuses it, exactly its length
        // accepts it.
        var v = Verify(bytes, maxTicks: rec.Ticks - 1);
        Assert.Equal(RunRefusal.TooLong, v.Refusal);
        Assert.Equal(0, v.Ticks);
        Assert.True(Verify(bytes, maxTicks: rec.Ticks).Ok);
    }

    [Fact]
    public void A_cancelled_verification_stops()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.Throws<OperationCanceledException>(() => new ReplayVerifier().Verify(Recorded.Value.Bytes, long.MaxValue, cancel.Token));
    }

    [Fact]
    public void Every_key_fits_the_feed_masks()
    {
        Assert.True(Enum.GetValues<Key>().Length <= 64);
        // Key values must run from 0 without gaps, as each is a bit position: with three keys the
        // highest must be 2.
        Assert.Equal(Enum.GetValues<Key>().Length, (int)Enum.GetValues<Key>().Max() + 1);
        // Sets one bit for each key: 60 keys shift by 4 and leave the low 60 bits set, 64 keys
        // shift by 0 and keep them all.
        var all = InputFeed.Empty with { KeysHeld = ulong.MaxValue >> (64 - Enum.GetValues<Key>().Length) };
        var input = new InputState();
        input.ReplaceFeed(all);
        Assert.Equal(all, input.CaptureFeed());
    }
}
