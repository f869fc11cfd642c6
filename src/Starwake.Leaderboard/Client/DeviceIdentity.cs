using System.Security.Cryptography;

namespace Starwake.Leaderboard.Client;

/// <summary>
/// The device's login identifier: 128 random bits made on first start, kept as 32 hex digits in
/// a file only the user can read. It is the account's only credential.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    /// <summary>Reads the identifier from <paramref name="dataFolder"/>, creating it when missing or unreadable.</summary>
    public static string LoadOrCreate(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        for (var attempt = 0; ; attempt++)
        {
            if (TryRead(path) is { } existing)
                return existing;
            var fresh = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            try
            {
                Write(path, fresh, File.Exists(path) ? FileMode.Truncate : FileMode.CreateNew);
                return fresh;
            }
            catch (IOException) when (attempt < 2)
            {
                // Another process created it first: read theirs.
            }
        }
    }

    private static string? TryRead(string path)
    {
        if (!File.Exists(path))
            return null;
        var text = File.ReadAllText(path).Trim();
        return text.Length == 32 && text.All(char.IsAsciiHexDigit) ? text : null;
    }

    private static void Write(string path, string id, FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write };
        if (mode == FileMode.CreateNew && !OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(id);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
