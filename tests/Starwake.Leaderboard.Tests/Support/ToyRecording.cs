using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>
/// A stand-in for the game's recordings, for the server's own tests: a header (magic, content hash, mode,
/// ranked flag, claimed score), then one input byte per tick, then a CRC-32 of all before it. "Re-playing" it
/// adds the inputs up: that is the run's score, and the run diverges when the claimed score differs. So each
/// kind of tampering has the effect it has on a real recording: an input changed or a score raised diverge,
/// another content hash is another version, a truncated or garbage file is malformed.
/// </summary>
public static class ToyRecording
{
    public const string ContentHash = "content-7f3a";
    private static readonly byte[] Magic = "TOYRUN1\n"u8.ToArray();

    public static byte[] Make(string mode, int[] inputs, bool ranked = true, long? claimedScore = null, string contentHash = ContentHash)
    {
        using var body = new MemoryStream();
        body.Write(Magic);
        WriteText(body, contentHash);
        WriteText(body, mode);
        body.WriteByte(ranked ? (byte)1 : (byte)0);
        Span<byte> number = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(number, claimedScore ?? inputs.Sum(i => (long)i));
        body.Write(number);
        BinaryPrimitives.WriteInt32LittleEndian(number, inputs.Length);
        body.Write(number[..4]);
        foreach (var input in inputs)
            body.WriteByte(checked((byte)input));
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32.HashToUInt32(body.ToArray()));
        body.Write(crc);
        return body.ToArray();
    }

    /// <summary>Offsets of the parts, for tests that change one byte in place.</summary>
    public static int ClaimedScoreOffset(string mode, string contentHash = ContentHash) =>
        Magic.Length + 1 + Encoding.UTF8.GetByteCount(contentHash) + 1 + Encoding.UTF8.GetByteCount(mode) + 1;

    public static int FirstInputOffset(string mode, string contentHash = ContentHash) => ClaimedScoreOffset(mode, contentHash) + 8 + 4;

    /// <summary>Re-writes the trailing CRC, as a cheat who edits the file would.</summary>
    public static byte[] Reseal(byte[] recording)
    {
        var copy = recording.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(copy.Length - 4), Crc32.HashToUInt32(copy.AsSpan(0, copy.Length - 4)));
        return copy;
    }

    public static RunVerdict Verify(ReadOnlySpan<byte> data, long maxTicks)
    {
        static RunVerdict Refuse(RunRefusal why, string detail, string mode = "") => new(mode, 0, 0, 0, false, why, detail);

        if (data.Length < Magic.Length + 4 || !data[..Magic.Length].SequenceEqual(Magic))
            return Refuse(RunRefusal.Malformed, "bad magic");
        if (Crc32.HashToUInt32(data[..^4]) != BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]))
            return Refuse(RunRefusal.Malformed, "checksum");
        var at = Magic.Length;
        var hash = ReadText(data, ref at);
        var mode = ReadText(data, ref at);
        if (hash is null || mode is null || at + 1 + 8 + 4 > data.Length - 4)
            return Refuse(RunRefusal.Malformed, "header");
        if (hash != ContentHash)
            return Refuse(RunRefusal.OtherVersion, "content hash", mode);
        var ranked = data[at++] == 1;
        var claimed = BinaryPrimitives.ReadInt64LittleEndian(data[at..]);
        at += 8;
        var ticks = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        if (ticks < 0 || at + ticks != data.Length - 4)
            return Refuse(RunRefusal.Malformed, "length");
        if (ticks > maxTicks)
            return Refuse(RunRefusal.TooLong, $"over {maxTicks} ticks", mode);
        long score = 0;
        foreach (var input in data.Slice(at, ticks))
            score += input;
        if (score != claimed)
            return new RunVerdict(mode, score, 1, ticks, ranked, RunRefusal.Diverged, $"ended with {score}, recorded {claimed}");
        return new RunVerdict(mode, score, 1 + ticks / 10, ticks, ranked, RunRefusal.None, "");
    }

    private static void WriteText(Stream body, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        body.WriteByte(checked((byte)bytes.Length));
        body.Write(bytes);
    }

    private static string? ReadText(ReadOnlySpan<byte> data, ref int at)
    {
        if (at >= data.Length)
            return null;
        var length = data[at++];
        if (at + length > data.Length)
            return null;
        var text = Encoding.UTF8.GetString(data.Slice(at, length));
        at += length;
        return text;
    }
}
