/*
 * Writes out the two music loops as lists of timed notes. Find maps a sound id to Classic or
 * Freestyle, and each of those walks a table of 16 chords, adding pad, bass, arpeggio and drums
 * bar by bar, then lays a lead over bars 8 to 15. Sorted puts the events in step order before they
 * go into the Song. Nothing is cached or random, so each call builds a new Song with the same
 * notes.
 */
using Starwake.Game.Content;

namespace Starwake.Desktop.Sound;

/// <summary>
/// The two music loops. Classic: 124 BPM, A minor, half-time kick, big snare, a heroic lead in the second half.
/// Freestyle: 140 BPM, E minor, four-on-the-floor, galloping sixteenth bass and a riffing lead.
/// Both are 16 bars; the last bar turns around into the first.
/// </summary>
internal static class SongBook
{
    /// <summary>
    /// Bass is a single MIDI note. Pad needs at least three notes, since the arpeggios read Pad[0]
    /// to Pad[2] by index.
    /// </summary>
    private readonly record struct Chord(int Bass, int[] Pad);

    private static readonly Chord Am = new(45, [57, 60, 64]);
    private static readonly Chord F = new(41, [57, 60, 65]);
    private static readonly Chord C = new(48, [55, 60, 64]);
    private static readonly Chord G = new(43, [55, 59, 62]);
    private static readonly Chord Em = new(40, [55, 59, 64]);
    private static readonly Chord E = new(40, [56, 59, 64]);
    private static readonly Chord D = new(38, [54, 57, 62]);
    private static readonly Chord Bm = new(47, [54, 59, 62]);
    private static readonly Chord B = new(47, [54, 59, 63]);

    /// <summary>
    /// Builds the song on each call and returns null for an id that is not one of the two loops.
    /// </summary>
    public static Song? Find(string id) => id switch
    {
        SoundIds.MusicClassic => Classic(),
        SoundIds.MusicFreestyle => Freestyle(),
        _ => null,
    };

    public static Song Classic()
    {
        // One chord per bar; the table's length also sets the song's bar count. The closing E
        // major leads back to the opening A minor.
        Chord[] bars = [Am, F, C, G, Am, F, C, G, F, G, Am, Em, F, G, C, E];
        var ev = new List<NoteEvent>();
        for (int bar = 0; bar < bars.Length; bar++)
        {
            int s0 = bar * Song.StepsPerBar;
            Chord ch = bars[bar];
            foreach (int p in ch.Pad)
                ev.Add(new(s0, 16, Instrument.Pad, p, 1f));

            // Octave-pumping eighth bass.
            for (int k = 0; k < 8; k++)
                ev.Add(new(s0 + 2 * k, 2, Instrument.Bass, ch.Bass + (k % 2 == 1 ? 12 : 0), k % 2 == 0 ? 1f : 0.8f));

            // Up-and-down sixteenth arpeggio an octave above the pad.
            int[] order = [0, 1, 2, 3, 4, 3, 2, 1];
            // For Am this gives 69, 72, 76, 81, 84, and the order above climbs to 84 and comes
            // back down, twice per bar.
            int[] tones = [ch.Pad[0] + 12, ch.Pad[1] + 12, ch.Pad[2] + 12, ch.Pad[0] + 24, ch.Pad[1] + 24];
            for (int k = 0; k < 16; k++)
                ev.Add(new(s0 + k, 1, Instrument.Arp, tones[order[k % 8]], k % 4 == 0 ? 1f : 0.7f));

            ev.Add(new(s0, 1, Instrument.Kick, 0, 1f));
            ev.Add(new(s0 + 8, 1, Instrument.Kick, 0, 1f));
            // Every second bar gets a softer extra kick on step 10.
            if (bar % 2 == 1)
                ev.Add(new(s0 + 10, 1, Instrument.Kick, 0, 0.8f));
            ev.Add(new(s0 + 4, 1, Instrument.Snare, 0, 1f));
            ev.Add(new(s0 + 12, 1, Instrument.Snare, 0, 1f));
            // Hats fall on the even steps, louder on 2, 6, 10 and 14; the one on 14 is open.
            for (int k = 0; k < 16; k += 2)
                ev.Add(new(s0 + k, 1, k == 14 ? Instrument.OpenHat : Instrument.Hat, 0, k % 4 == 2 ? 0.9f : 0.5f));
            // Snare fill into the loop point: steps 13, 14 and 15 at velocities 0.45, 0.60 and
            // 0.75.
            if (bar == bars.Length - 1)
                for (int k = 13; k < 16; k++)
                    ev.Add(new(s0 + k, 1, Instrument.Snare, 0, 0.45f + 0.15f * (k - 13)));
        }

        // Lead over the second half: (bar, step, length, note).
        (int Bar, int Step, int Len, int Note)[] lead =
        [
            (8, 0, 4, 69), (8, 4, 4, 72), (8, 8, 6, 77), (8, 14, 2, 76),
            (9, 0, 6, 74), (9, 6, 2, 71), (9, 8, 4, 67), (9, 12, 4, 74),
            (10, 0, 8, 76), (10, 8, 4, 72), (10, 12, 4, 69),
            (11, 0, 8, 71), (11, 8, 4, 67), (11, 12, 4, 76),
            (12, 0, 4, 77), (12, 4, 4, 76), (12, 8, 6, 72), (12, 14, 2, 69),
            (13, 0, 4, 71), (13, 4, 4, 74), (13, 8, 8, 79),
            (14, 0, 6, 76), (14, 6, 2, 74), (14, 8, 4, 72), (14, 12, 4, 67),
            (15, 0, 4, 68), (15, 4, 4, 71), (15, 8, 8, 76),
        ];
        // Bars count from 0 here, so bar 8, step 4 lands on step 132. The lengths in each bar add
        // up to 16, which leaves no gaps in the lead.
        foreach (var n in lead)
            ev.Add(new(n.Bar * Song.StepsPerBar + n.Step, n.Len, Instrument.Lead, n.Note, 1f));

        return new Song
        {
            Id = SoundIds.MusicClassic,
            StepSamples = Song.StepSamplesFor(124f),
            Bars = bars.Length,
            Events = Sorted(ev),
            DuckDepth = 0.4f,
            EchoSteps = 3,
            EchoFeedback = 0.4f,
            BassCutoff = 200f,
            BassEnvelope = 1400f,
            ArpSaw = 0.2f,
        };
    }

    /// <summary>
    /// Built like Classic, but the lead is a repeated riff fitted to each chord rather than a
    /// written-out melody.
    /// </summary>
    public static Song Freestyle()
    {
        Chord[] bars = [Em, C, G, D, Em, C, D, Bm, Em, C, G, D, Am, C, D, B];
        var ev = new List<NoteEvent>();
        for (int bar = 0; bar < bars.Length; bar++)
        {
            int s0 = bar * Song.StepsPerBar;
            Chord ch = bars[bar];
            foreach (int p in ch.Pad)
                ev.Add(new(s0, 16, Instrument.Pad, p, 0.7f));

            // Galloping sixteenth bass, octave flicks on the off-beats.
            for (int k = 0; k < 16; k++)
                ev.Add(new(s0 + k, 1, Instrument.Bass, ch.Bass + (k % 4 == 3 ? 12 : 0), k % 4 == 0 ? 1f : 0.75f));

            int[] order = [0, 1, 2, 1, 3, 2, 1, 2];
            int[] tones = [ch.Pad[0] + 12, ch.Pad[1] + 12, ch.Pad[2] + 12, ch.Pad[0] + 24];
            // From bar 8 on, steps 4 and 12 jump a further octave: over Em the top tone 79 becomes
            // 91.
            for (int k = 0; k < 16; k++)
                ev.Add(new(s0 + k, 1, Instrument.Arp, tones[order[k % 8]] + (bar >= 8 && k % 8 == 4 ? 12 : 0), k % 2 == 0 ? 0.9f : 0.65f));

            for (int k = 0; k < 16; k += 4)
                ev.Add(new(s0 + k, 1, Instrument.Kick, 0, 1f));
            ev.Add(new(s0 + 4, 1, Instrument.Snare, 0, 0.9f));
            ev.Add(new(s0 + 12, 1, Instrument.Snare, 0, 0.9f));
            ev.Add(new(s0 + 4, 1, Instrument.Clap, 0, 0.8f));
            ev.Add(new(s0 + 12, 1, Instrument.Clap, 0, 0.8f));
            for (int k = 0; k < 16; k++)
            {
                // Open hats sit halfway between the kicks, on steps 2, 6, 10 and 14; the closed
                // ones are louder on even steps than on odd.
                bool open = k % 4 == 2;
                ev.Add(new(s0 + k, 1, open ? Instrument.OpenHat : Instrument.Hat, 0, open ? 0.6f : k % 2 == 0 ? 0.55f : 0.35f));
            }
            // Snare roll over the last half bar, rising from 0.35 to 0.91. It adds to the regular
            // snare on step 12 rather than replacing it.
            if (bar == bars.Length - 1)
                for (int k = 8; k < 16; k++)
                    ev.Add(new(s0 + k, 1, Instrument.Snare, 0, 0.35f + 0.08f * (k - 8)));
        }

        // Riff over the second half: the same rhythm, following the chords' top notes.
        (int Step, int Len, int Offset)[] riff = [(0, 3, 12), (3, 3, 10), (6, 2, 7), (8, 4, 12), (12, 2, 14), (14, 2, 15)];
        // One base note for each of bars 8 to 15. Each is a tone of its bar's chord, so riff notes
        // with offset 12 pass through Snap unchanged.
        int[] tops = [64, 60, 67, 62, 69, 64, 62, 63];
        for (int bar = 8; bar < 16; bar++)
        {
            int s0 = bar * Song.StepsPerBar;
            int top = tops[bar - 8];
            // Offsets are written an octave high, hence the - 12. In bar 8 (Em, top 64) the raw
            // notes 64, 62, 59, 64, 66, 67 snap to 64, 64, 59, 64, 67, 67.
            foreach (var r in riff)
                ev.Add(new(s0 + r.Step, r.Len, Instrument.Lead, Snap(top + r.Offset - 12, bars[bar]), 0.9f));
        }

        return new Song
        {
            Id = SoundIds.MusicFreestyle,
            StepSamples = Song.StepSamplesFor(140f),
            Bars = bars.Length,
            Events = Sorted(ev),
            DuckDepth = 0.55f,
            EchoSteps = 3,
            EchoFeedback = 0.33f,
            BassCutoff = 320f,
            BassEnvelope = 2200f,
            ArpSaw = 0.6f,
        };
    }

    /// <summary>Moves a note to the nearest chord tone (any octave) so the riff never clashes.</summary>
    private static int Snap(int note, Chord chord)
    {
        int best = note, bestDistance = int.MaxValue;
        // Tries each pad note from two octaves below to three above, which covers the riff's range
        // of 55 to 72.
        foreach (int p in chord.Pad)
            for (int octave = -2; octave <= 3; octave++)
            {
                int candidate = p + 12 * octave;
                int distance = Math.Abs(candidate - note);
                // Strictly less, so on a tie the first candidate wins: 62 over C is two away from
                // both 60 and 64 and becomes 60.
                if (distance < bestDistance)
                    (best, bestDistance) = (candidate, distance);
            }
        return best;
    }

    /// <summary>
    /// Events are added instrument by instrument with the lead last, so they need ordering by step.
    /// Notes on the same step keep the order in which they were added.
    /// </summary>
    private static List<NoteEvent> Sorted(List<NoteEvent> events)
    {
        // Stable order (step, then insertion) keeps the noise draws, and so the bytes, repeatable.
        return [.. events.Select((e, i) => (e, i)).OrderBy(x => x.e.Step).ThenBy(x => x.i).Select(x => x.e)];
    }
}
