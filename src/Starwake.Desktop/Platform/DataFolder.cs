/*
 * Builds the data folder's path from the first usable source, without creating or checking the
 * folder.
 */
namespace Starwake.Desktop.Platform;

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/starwake, else ~/.local/share/starwake.</summary>
public static class DataFolder
{
    public static string Resolve(string? overrideDir)
    {
        // A relative override resolves against the current directory.
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value such as "data" is ignored and the home folder used.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "starwake");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "starwake");
    }
}
