using System.IO.Compression;
using System.Text;
using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Engine.Storage;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Game.Replays;

/// <summary>
/// The recording file: the magic "SWRP", a 16-bit format version, the 32-bit length of what follows (a cut file is
/// seen at once), then one Brotli stream holding the header, the
/// input changes (a tick delta, a mask of what changed, the changed fields; positions as the difference of their
/// float bits), the outside events, the checkpoints and the result. Little-endian throughout.
/// </summary>
public static partial class RecordingCodec
{
    /// <summary>The file's first four bytes.</summary>
    public static ReadOnlySpan<byte> Magic => "SWRP"u8;

    /// <summary>The layout version this code writes and reads.</summary>
    public const ushort FormatVersion = 1;

    /// <summary>Run ticks between two stored play hashes (one a second).</summary>
    public const int CheckpointEvery = 60;

    // Bounds on what a file may claim, so a hostile one cannot make the reader allocate without limit.
    private const int MaxPrefs = 4096, MaxTextLength = 4096, MaxStringLength = 256;

    // Set on an event's kind byte when it acts before the frame's clock step.
    private const byte BeforeClockBit = 0x80;

    [Flags]
    private enum Changed : byte
    {
        None = 0, Buttons = 1, Position = 2, KeysHeld = 4, KeysPressed = 8, Text = 16, Pad = 32,
    }

    [Flags]
    private enum ButtonBits : byte
    {
        None = 0, Held = 1, Pressed = 2, Released = 4, Focused = 8,
    }

    /// <summary>The file's bytes for <paramref name="recording"/>.</summary>
    public static byte[] Write(RunRecording recording)
    {
        using var file = new MemoryStream();
        file.Write(Magic);
        file.Write(BitConverter.GetBytes(FormatVersion).AsSpan());
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("recordings are little-endian");
        file.Write(stackalloc byte[4]); // the packed length, filled in below
        using (var brotli = new BrotliStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(recording.GameVersion);
            w.Write(recording.ContentHash);
            w.Write(recording.Mode);
            w.Write(recording.Seed);
            w.Write(recording.PointerHeldBefore);
            w.Write((byte)recording.StickHeldBefore);
            w.Write7BitEncodedInt(recording.PracticeStart);
            w.Write(recording.Ranked);
            w.Write7BitEncodedInt(recording.Prefs.Count);
            foreach (var p in recording.Prefs)
            {
                w.Write(p.Key);
                w.Write(p.IsFloat);
                w.Write(p.Value);
            }

            w.Write7BitEncodedInt(recording.Frames.Count);
            var prev = new ReplayFrame(0, InputFeed.Empty, true);
            foreach (var f in recording.Frames)
            {
                w.Write7BitEncodedInt64(f.Tick - prev.Tick);
                var changed = Changed.None;
                var buttons = Buttons(f);
                if (buttons != Buttons(prev)) changed |= Changed.Buttons;
                if (f.Feed.Position != prev.Feed.Position) changed |= Changed.Position;
                if (f.Feed.KeysHeld != prev.Feed.KeysHeld) changed |= Changed.KeysHeld;
                if (f.Feed.KeysPressed != prev.Feed.KeysPressed) changed |= Changed.KeysPressed;
                if (f.Feed.Text.Length > 0) changed |= Changed.Text;
                if (f.Feed.Pad != prev.Feed.Pad) changed |= Changed.Pad;
                w.Write((byte)changed);
                if ((changed & Changed.Buttons) != 0) w.Write((byte)buttons);
                if ((changed & Changed.Position) != 0)
                {
                    w.Write7BitEncodedInt64(ZigZag(Bits(f.Feed.Position.X) - (long)Bits(prev.Feed.Position.X)));
                    w.Write7BitEncodedInt64(ZigZag(Bits(f.Feed.Position.Y) - (long)Bits(prev.Feed.Position.Y)));
                }
                if ((changed & Changed.KeysHeld) != 0) w.Write(f.Feed.KeysHeld);
                if ((changed & Changed.KeysPressed) != 0) w.Write(f.Feed.KeysPressed);
                if ((changed & Changed.Text) != 0) w.Write(f.Feed.Text);
                if ((changed & Changed.Pad) != 0)
                {
                    var p = f.Feed.Pad;
                    w.Write(p.Connected);
                    w.Write7BitEncodedInt((int)p.Held);
                    w.Write7BitEncodedInt((int)p.Pressed);
                    w.Write(p.LeftX); w.Write(p.LeftY); w.Write(p.RightX); w.Write(p.RightY);
                    w.Write(p.LeftTrigger); w.Write(p.RightTrigger);
                }
                prev = f;
            }

            w.Write7BitEncodedInt(recording.Events.Count);
            long last = 0;
            foreach (var e in recording.Events)
            {
                w.Write7BitEncodedInt64(e.Tick - last);
                w.Write((byte)((byte)e.Kind | (e.BeforeClock ? BeforeClockBit : 0)));
                last = e.Tick;
            }

            w.Write7BitEncodedInt(recording.Checkpoints.Count);
            last = 0;
            foreach (var c in recording.Checkpoints)
            {
                w.Write7BitEncodedInt64(c.Tick - last);
                w.Write(c.Hash);
                last = c.Tick;
            }

            w.Write7BitEncodedInt64(recording.Ticks);
            w.Write7BitEncodedInt64(recording.Score);
            w.Write7BitEncodedInt(recording.Level);
            w.Write(recording.FinalHash);
            w.Write((byte)recording.End);
        }
        var bytes = file.ToArray();
        BitConverter.TryWriteBytes(bytes.AsSpan(HeaderLength - 4, 4), bytes.Length - HeaderLength);
        return bytes;
    }

    // Magic, format version, packed length.
    private const int HeaderLength = 10;

    private static ButtonBits Buttons(in ReplayFrame f) =>
        (f.Feed.Held ? ButtonBits.Held : 0) | (f.Feed.Pressed ? ButtonBits.Pressed : 0)
        | (f.Feed.Released ? ButtonBits.Released : 0) | (f.Focused ? ButtonBits.Focused : 0);

    private static uint Bits(float v) => BitConverter.SingleToUInt32Bits(v);
    private static long ZigZag(long v) => (v << 1) ^ (v >> 63);
    private static long UnZigZag(long v) => (long)((ulong)v >> 1) ^ -(v & 1);
}
