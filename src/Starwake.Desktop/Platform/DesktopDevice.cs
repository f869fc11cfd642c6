using System.Diagnostics;
using System.Security.Cryptography;

namespace Starwake.Desktop.Platform;

/// <summary>Device services: the device identifier, opening a web page, quitting.</summary>
public sealed class DesktopDevice
{
    private readonly string _dataDir;
    private readonly Action<string> _warn;
    private string? _deviceId;

    public DesktopDevice(string dataDir, Action<string> warn)
    {
        _dataDir = dataDir;
        _warn = warn;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// A random 128-bit identifier made on first start and kept in the data folder, readable only by the user.
    /// It is a credential for the leaderboard, so it is never logged.
    /// </summary>
    public string DeviceId => _deviceId ??= LoadOrCreateId();

    private string LoadOrCreateId()
    {
        var path = Path.Combine(_dataDir, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
                _warn("The stored device identifier was malformed; a new one was made.");
            }
            Directory.CreateDirectory(_dataDir);
            var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            var tmp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            using (var w = new StreamWriter(fs)) { w.Write(id); w.Flush(); fs.Flush(true); }
            File.Move(tmp, path, overwrite: true);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _warn($"Could not keep the device identifier in '{_dataDir}': {ex.Message}");
            return Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        }
    }

    /// <summary>Opens an http(s) page with the desktop's opener; the URL is passed as one argument, never through a shell.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _warn($"Refused to open a non-web address.");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _warn($"Could not open the web page: {ex.Message}");
            return false;
        }
    }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Plays <paramref name="name"/> of the data folder's replays in a second game window (this program with
    /// <c>--replay</c>). Only a plain file name of that folder is accepted; arguments go as a list, never through a shell.
    /// </summary>
    public bool WatchReplay(string name)
    {
        if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name) || name.Contains("..", StringComparison.Ordinal))
        {
            _warn("Refused to open a replay outside the replays folder.");
            return false;
        }
        var path = Path.Combine(_dataDir, "replays", name);
        if (!File.Exists(path)) return false;
        try
        {
            var program = Environment.ProcessPath;
            if (program == null) return false;
            var psi = new ProcessStartInfo(program) { UseShellExecute = false };
            // Run through the dotnet host: the program's own assembly comes first.
            if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(DesktopDevice).Assembly.GetName().Name + ".dll"));
            foreach (var a in new[] { "--replay", path, "--data-dir", _dataDir, "--skip-splash" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _warn($"Could not open the replay: {ex.Message}");
            return false;
        }
    }
}
