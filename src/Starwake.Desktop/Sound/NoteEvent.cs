namespace Starwake.Desktop.Sound;

/// <summary>One note in a song. Times are in sixteenth-note steps; pitch is MIDI (ignored by drums).</summary>
internal readonly record struct NoteEvent(int Step, int Length, Instrument Instrument, int Midi, float Velocity);
