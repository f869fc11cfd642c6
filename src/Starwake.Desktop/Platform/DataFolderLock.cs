namespace Starwake.Desktop.Platform;

/// <summary>What <see cref="DataFolderLock.Acquire"/> found.</summary>
public enum DataFolderLockStatus
{
    /// <summary>This process owns the data folder until the lock is disposed or the process ends.</summary>
    Held,

    /// <summary>Another running game holds the folder.</summary>
    InUse,

    /// <summary>The lock file could not be made (read-only folder, odd file system): the game runs unguarded.</summary>
    Unavailable,
}

/// <summary>
/// Keeps a second game off a data folder, so two instances never overwrite each other's preferences and scores:
/// "starwake.lock" in the folder is opened exclusively (an advisory <c>flock</c> on Linux and macOS, a sharing lock on
/// Windows) and held for the life of the process. The system drops the lock when the process ends, even on a crash
/// or kill -9, so a lock file left behind never blocks a start. The file is never deleted: deleting it would let a
/// third instance lock a fresh file while the second still holds the old one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "starwake.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(string path, DataFolderLockStatus status, FileStream? stream, string? problem)
    {
        FilePath = path;
        Status = status;
        _stream = stream;
        Problem = problem;
    }

    public string FilePath { get; }

    public DataFolderLockStatus Status { get; }

    /// <summary>Why the lock is <see cref="DataFolderLockStatus.Unavailable"/>; null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>Takes the folder's lock, creating the folder and the lock file when needed. Never throws.</summary>
    public static DataFolderLock Acquire(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // For a person looking at the folder: which process holds it.
                stream.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException) { } // the lock is what matters, not the note
            return new DataFolderLock(path, DataFolderLockStatus.Held, stream, null);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return new DataFolderLock(path, DataFolderLockStatus.InUse, null, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(path, DataFolderLockStatus.Unavailable, null, ex.Message);
        }
    }

    /// <summary>EWOULDBLOCK from flock (11 on Linux, 35 on macOS), or a Windows sharing or lock violation.</summary>
    private static bool IsHeldElsewhere(IOException ex)
    {
        int code = ex.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33;
        return code == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11);
    }

    public void Dispose() => _stream?.Dispose();
}
