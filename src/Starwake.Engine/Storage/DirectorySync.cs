using System.Runtime.InteropServices;

namespace Starwake.Engine.Storage;

/// <summary>
/// Makes a rename durable: on POSIX systems the new directory entry reaches the disk only when the folder itself is
/// synced. Windows journals the entry with the rename, so there is nothing to do there.
/// </summary>
public static class DirectorySync
{
    private const int ReadOnly = 0;

    /// <summary>O_CLOEXEC, so a process started meanwhile never inherits the descriptor (Linux, macOS values).</summary>
    private static int CloseOnExec => OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0;

    /// <summary>Syncs <paramref name="directory"/>; a system without the call (or a folder that refuses it) is skipped.</summary>
    public static void Flush(string directory)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd;
        try { fd = Open(directory, ReadOnly | CloseOnExec); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return; }
        if (fd < 0) return;
        try { _ = FSync(fd); }
        finally { _ = Close(fd); }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
