/*
 * Rebuilds a RunRecording from its binary form: a plain header (magic, version, packed length) and
 * a Brotli-compressed body. Read settles the header before it unpacks anything, then gives
 * ReadBody a reader capped by LimitedReadStream. ReadBody takes the fields strictly in sequence,
 * since nothing in the stream names them, so a change of order or width here breaks existing
 * recordings. Frames, events and checkpoints store ticks as steps from the entry before, and
 * frames store just the fields that changed.
 */
using System.IO.Compression;
using System.Text;
using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Engine.Storage;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Game.Replays;

// Reading a recording from bytes that may come from anywhere: every count and tick is checked, nothing is trusted.
public static partial class RecordingCodec
{
    /// <summary>The most bytes a recording may unpack to (a 99-level run is far below it).</summary>
    public const int MaxUnpackedBytes = 64 << 20;

    /// <summary>
    /// Reads a recording. Throws <see cref="RecordingException"/>: <see cref="RunRefusal.Malformed"/> for anything
    /// that is not a whole, consistent recording, <see cref="RunRefusal.OtherVersion"/> for another layout version.
    /// The game and content versions are the caller's to compare.
    /// </summary>
    public static RunRecording Read(ReadOnlySpan<byte> bytes)
    {
        // Six bytes cover magic and version, which are judged before the full header length so
        // that another layout is reported as OtherVersion, not as cut short.
        if (bytes.Length < 6 || !bytes[..4].SequenceEqual(Magic)) throw Malformed("not a recording of this game");
        ushort version = BitConverter.ToUInt16(bytes.Slice(4, 2));
        if (version != FormatVersion) throw new RecordingException(RunRefusal.OtherVersion, $"recording format {version}, this game reads {FormatVersion}");
        if (bytes.Length < HeaderLength) throw Malformed("cut short");
        int length = BitConverter.ToInt32(bytes.Slice(6, 4));
        // The length must match exactly. A negative one is not greater than the remainder, so it
        // falls to the second message.
        if (length != bytes.Length - HeaderLength) throw Malformed(length > bytes.Length - HeaderLength ? "cut short" : "bytes after the end of the recording");
        try
        {
            using var packed = new MemoryStream(bytes[HeaderLength..].ToArray(), writable: false);
            using var brotli = new BrotliStream(packed, CompressionMode.Decompress);
            using var limited = new LimitedReadStream(brotli, MaxUnpackedBytes);
            using var r = new BinaryReader(limited, Encoding.UTF8);
            var rec = ReadBody(r);
            if (r.Read() != -1) throw Malformed("bytes after the end of the recording");
            return rec;
        }
        catch (RecordingException) { throw; }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or InvalidDataException or InvalidOperationException or FormatException
                                       or DecoderFallbackException or ArgumentException or OverflowException)
        {
            // A RecordingException keeps its own reason through the catch above; the listed
            // reading and unpacking exceptions become Malformed here.
            throw Malformed("damaged or cut short (" + ex.GetType().Name + ")");
        }
    }

    private static RunRecording ReadBody(BinaryReader r)
    {
        string gameVersion = ReadString(r, MaxStringLength);
        ulong content = r.ReadUInt64();
        string mode = ReadString(r, MaxStringLength);
        if (mode != "Classic" && mode != "Freestyle") throw Malformed("unknown mode");
        int seed = r.ReadInt32();
        bool heldBefore = r.ReadBoolean();
        int stickBefore = r.ReadByte();
        if (stickBefore > 15) throw Malformed("impossible stick state");
        int practice = r.Read7BitEncodedInt();
        // Binds as: outside 0 to 99, or above 0 in a mode other than Classic. Level 5 in Freestyle
        // is refused, 0 passes in both modes.
        if (practice is < 0 or > 99 || practice > 0 && mode != "Classic") throw Malformed("impossible practice level");
        bool ranked = r.ReadBoolean();
        int prefCount = Count(r, MaxPrefs);
        var prefs = new List<PrefValue>(prefCount);
        for (int i = 0; i < prefCount; i++)
        {
            string key = ReadString(r, MaxStringLength);
            bool isFloat = r.ReadBoolean();
            double value = r.ReadDouble();
            if (!double.IsFinite(value)) throw Malformed("a preference is not a finite number");
            // Keys must rise strictly in ordinal order, which also rules out duplicates: a, b
            // passes; a, a and b, a do not.
            if (prefs.Count > 0 && string.CompareOrdinal(prefs[^1].Key, key) >= 0) throw Malformed("preferences out of order");
            prefs.Add(new PrefValue(key, isFloat, value));
        }
        var rec = new RunRecording
        {
            GameVersion = gameVersion, ContentHash = content, Mode = mode, Seed = seed,
            PointerHeldBefore = heldBefore, StickHeldBefore = stickBefore, PracticeStart = practice, Ranked = ranked, Prefs = prefs,
        };

        // Only a negative count is refused here. The list is not sized from it, so a false huge
        // count ends when the data runs out.
        int frames = Count(r, int.MaxValue);
        Span<float> axes = stackalloc float[6];
        // The base for the first frame's differences; it is never added to the recording.
        var prev = new ReplayFrame(0, InputFeed.Empty, true);
        for (int i = 0; i < frames; i++)
        {
            long tick = prev.Tick + r.Read7BitEncodedInt64();
            // Steps of 0, 3, 2 give ticks 0, 3, 5. Only the first step may be 0, so a tick has at
            // most one frame.
            if (tick < prev.Tick || (i > 0 && tick == prev.Tick)) throw Malformed("input out of order");
            var changed = (Changed)r.ReadByte();
            // An unknown bit could announce data this loop cannot skip, and the fields after it
            // would be misread.
            if ((changed & ~(Changed.Buttons | Changed.Position | Changed.KeysHeld | Changed.KeysPressed | Changed.Text | Changed.Pad)) != 0)
                throw Malformed("unknown input field");
            // Fields without a bit keep the previous frame's value, Pressed and KeysPressed
            // included; Text alone starts empty again.
            var feed = prev.Feed with { Text = "" };
            bool focused = prev.Focused;
            if ((changed & Changed.Buttons) != 0)
            {
                var b = (ButtonBits)r.ReadByte();
                if ((b & ~(ButtonBits.Held | ButtonBits.Pressed | ButtonBits.Released | ButtonBits.Focused)) != 0) throw Malformed("unknown button bit");
                feed = feed with { Held = (b & ButtonBits.Held) != 0, Pressed = (b & ButtonBits.Pressed) != 0, Released = (b & ButtonBits.Released) != 0 };
                focused = (b & ButtonBits.Focused) != 0;
            }
            if ((changed & Changed.Position) != 0)
            {
                // Each coordinate is stored as the difference between the bit patterns of
                // successive floats, which restores it exactly: a difference of 1 from 1.0 gives
                // the next float above it.
                float x = FromBits(Bits(prev.Feed.Position.X) + UnZigZag(r.Read7BitEncodedInt64()));
                float y = FromBits(Bits(prev.Feed.Position.Y) + UnZigZag(r.Read7BitEncodedInt64()));
                if (!float.IsFinite(x) || !float.IsFinite(y)) throw Malformed("a pointer position is not a finite number");
                feed = feed with { Position = new Vec2(x, y) };
            }
            if ((changed & Changed.KeysHeld) != 0) feed = feed with { KeysHeld = r.ReadUInt64() };
            if ((changed & Changed.KeysPressed) != 0) feed = feed with { KeysPressed = r.ReadUInt64() };
            if ((changed & Changed.Text) != 0) feed = feed with { Text = ReadString(r, MaxTextLength) };
            if ((changed & Changed.Pad) != 0)
            {
                bool connected = r.ReadBoolean();
                uint held = (uint)r.Read7BitEncodedInt(), pressed = (uint)r.Read7BitEncodedInt();
                for (int k = 0; k < 6; k++)
                {
                    axes[k] = r.ReadSingle();
                    // Written as a negated range test so that NaN, which fails both comparisons,
                    // is refused too.
                    if (!(axes[k] >= -1f && axes[k] <= 1f)) throw Malformed("a pad axis out of range");
                }
                feed = feed with { Pad = new PadFeed(connected, held, pressed, axes[0], axes[1], axes[2], axes[3], axes[4], axes[5]) };
            }
            prev = new ReplayFrame(tick, feed, focused);
            rec.Frames.Add(prev);
        }

        int events = Count(r, 1 << 20);
        long last = 0;
        for (int i = 0; i < events; i++)
        {
            // Unlike frames, several events may share a tick, so a step of 0 is accepted.
            long tick = last + r.Read7BitEncodedInt64();
            byte b = r.ReadByte();
            // The flag shares the byte with the kind and must be cleared before the kind is looked
            // up.
            var kind = (ReplayEventKind)(b & ~BeforeClockBit);
            if (tick < last || !Enum.IsDefined(kind)) throw Malformed("bad outside event");
            rec.Events.Add(new ReplayEvent(tick, kind, (b & BeforeClockBit) != 0));
            last = tick;
        }

        int checkpoints = Count(r, int.MaxValue);
        // Starting at -1 lets the first checkpoint sit at tick 0 while the test below stays
        // strict: steps 0 and 60 give ticks 0 and 60, and a further 0 is refused.
        last = -1;
        for (int i = 0; i < checkpoints; i++)
        {
            long tick = (i == 0 ? 0 : last) + r.Read7BitEncodedInt64();
            if (tick <= last) throw Malformed("checkpoints out of order");
            rec.Checkpoints.Add(new ReplayCheckpoint(tick, r.ReadUInt64()));
            last = tick;
        }

        rec.Ticks = r.Read7BitEncodedInt64();
        rec.Score = r.Read7BitEncodedInt64();
        rec.Level = r.Read7BitEncodedInt();
        rec.FinalHash = r.ReadUInt64();
        rec.End = (RunEnd)r.ReadByte();
        if (!Enum.IsDefined(rec.End)) throw Malformed("unknown end of run");
        if (rec.Ticks <= 0 || rec.Score < 0 || rec.Level < 1) throw Malformed("impossible result");
        // The lists are in tick order, so testing the last entry bounds the whole list. With Ticks
        // at 600 the highest tick allowed is 599.
        if (rec.Frames.Count > 0 && rec.Frames[^1].Tick >= rec.Ticks) throw Malformed("input after the end of the run");
        if (rec.Events.Count > 0 && rec.Events[^1].Tick >= rec.Ticks) throw Malformed("an event after the end of the run");
        if (rec.Checkpoints.Count > 0 && rec.Checkpoints[^1].Tick >= rec.Ticks) throw Malformed("a checkpoint after the end of the run");
        if (rec.Frames.Count == 0 || rec.Frames[0].Tick != 0) throw Malformed("no input for the first tick");
        return rec;
    }

    /// <summary>
    /// The range is tested before the cast, which could otherwise drop high bits and yield some
    /// other float. NaN and infinity patterns pass here and are refused by ReadBody.
    /// </summary>
    private static float FromBits(long bits) =>
        bits is < 0 or > uint.MaxValue ? throw Malformed("a pointer position is out of range") : BitConverter.UInt32BitsToSingle((uint)bits);

    private static int Count(BinaryReader r, int max)
    {
        int n = r.Read7BitEncodedInt();
        return n < 0 || n > max ? throw Malformed("impossible count") : n;
    }

    private static string ReadString(BinaryReader r, int maxLength)
    {
        // The length prefix is read by BinaryReader; a string longer than the bound is refused after reading it,
        // which the unpacked-size limit keeps small.
        string s = r.ReadString();
        return s.Length > maxLength ? throw Malformed("a text field is too long") : s;
    }

    private static RecordingException Malformed(string why) => new(RunRefusal.Malformed, why);
}
