namespace Starwake.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>A destination for log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The world's log. Messages are written as given; sinks decide on decoration.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    public void AddSink(ILogSink sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_gate) _sinks.Remove(sink); }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
            foreach (var s in _sinks) s.Write(level, message);
    }
}

/// <summary>Keeps every line in memory, for tests and for script expectations.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.Select(l => l.Message).ToList(); } }
    public IReadOnlyList<(LogLevel Level, string Message)> Entries { get { lock (_lines) return _lines.ToList(); } }

    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
    public bool Contains(string text) { lock (_lines) return _lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal)); }
    public int Count(string exact) { lock (_lines) return _lines.Count(l => l.Message == exact); }
    public void Clear() { lock (_lines) _lines.Clear(); }
}

/// <summary>Writes lines to the console; warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The quietest level written; lower lines go only to the other sinks (the log file).</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        if (level == LogLevel.Info) Console.Out.WriteLine(message);
        else Console.Error.WriteLine(level == LogLevel.Warning ? "warning: " + message : "error: " + message);
    }
}
