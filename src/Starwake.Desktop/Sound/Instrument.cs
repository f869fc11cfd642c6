/*
 * Selects which MusicRenderer voice renders a NoteEvent; simultaneous pads form chords.
 */
namespace Starwake.Desktop.Sound;

/// <summary>The music voices.</summary>
internal enum Instrument
{
    Bass,
    Arp,
    Pad,
    Lead,
    Kick,
    Snare,
    Clap,
    Hat,
    OpenHat,
}
