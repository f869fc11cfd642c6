namespace Starwake.Game.Waves;

/// <summary>The wave table text is malformed; <see cref="Line"/> is the 1-based line of the fault.</summary>
public sealed class WaveTableException : FormatException
{
    public WaveTableException(int line, string message) : base($"data.csv line {line}: {message}") => Line = line;

    /// <summary>1-based line number in the table text.</summary>
    public int Line { get; }
}
