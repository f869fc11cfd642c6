/*
 * Checks the exact bytes WavWriter produces, and the arguments SoundClip refuses. The stream test
 * reads each header field back at its fixed offset and then compares the samples; the path test
 * writes a rendered clip into folders that do not exist yet.
 */
using System.Buffers.Binary;
using System.Text;
using Starwake.Desktop.Sound;

namespace Starwake.Desktop.Tests.Sound;

public sealed class WavWriterTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void Writes_a_pcm_header_and_the_samples_little_endian(int channels, int rate)
    {
        // Negative values and values near both limits would expose a wrong sign or byte order. The
        // stereo case holds two frames of two samples.
        short[] samples = channels == 1 ? [0, 1, -1, short.MaxValue, short.MinValue + 1] : [10, -10, 300, -300];
        var clip = new SoundClip("x", samples, rate, channels, loop: false);
        using var stream = new MemoryStream();

        WavWriter.Write(stream, clip);

        byte[] b = stream.ToArray();
        ReadOnlySpan<byte> s = b;
        // The header takes 44 bytes and each sample 2, so the five mono samples give 54 bytes.
        Assert.Equal(44 + samples.Length * 2, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out the tag and the size field itself, 8 bytes in all: 46 for a
        // 54-byte file.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        // Bytes per second. Both cases come to 88200, so the channel count and rate are also
        // checked separately above.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]));
    }

    [Fact]
    public void Writing_to_a_path_creates_the_folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "starwake-wav-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, "nested", "coin.wav");
            WavWriter.Write(path, SoundSynth.Render(Starwake.Game.Content.SoundIds.Coin));
            Assert.True(File.Exists(path));
            Assert.Equal("RIFF", Encoding.ASCII.GetString(File.ReadAllBytes(path), 0, 4));
        }
        finally
        {
            // If the write failed before creating the folder, an unguarded delete would throw and
            // hide the real error.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_clip_refuses_a_partial_frame_or_a_bad_channel_count()
    {
        // Three samples cannot fill whole stereo frames. The next case has one complete frame of
        // three, so only the channel count can be refused.
        Assert.Throws<ArgumentException>(() => new SoundClip("x", [1, 2, 3], 44100, 2, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundClip("x", [1, 2, 3], 44100, 3, false));
    }
}
