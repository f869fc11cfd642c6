using Starwake.Engine;

namespace Starwake.Desktop.Platform;

/// <summary>Appends log lines to starwake.log in the data folder, flushed per line so a crash keeps them.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file '{path}': {ex.Message}");
        }
    }

    /// <summary>Writes one line; a full disk (or a line after <see cref="Dispose"/>) loses the line, never the game.</summary>
    public void Write(LogLevel level, string message)
    {
        if (_writer == null) return;
        lock (_writer)
        {
            try { _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Info ? "info" : level == LogLevel.Warning ? "warn" : "error")} {message}"); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>Closes the file; lines still buffered for a full disk are dropped rather than thrown at exit.</summary>
    public void Dispose()
    {
        if (_writer == null) return;
        lock (_writer)
        {
            try { _writer.Dispose(); }
            catch (IOException) { }
        }
    }
}
