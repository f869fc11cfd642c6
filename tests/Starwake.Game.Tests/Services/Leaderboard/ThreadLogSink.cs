/*
 * Collects log lines in one list that Write fills and Lines copies under the same lock, so a test
 * can enumerate its copy while other threads keep logging.
 */
using Starwake.Engine;

namespace Starwake.Game.Tests.Services.Leaderboard;

/// <summary>Records which thread wrote each log line.</summary>
internal sealed class ThreadLogSink : ILogSink
{
    private readonly List<(int ThreadId, string Message)> _lines = new();

    public IReadOnlyList<(int ThreadId, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((Environment.CurrentManagedThreadId, message));
    }
}
