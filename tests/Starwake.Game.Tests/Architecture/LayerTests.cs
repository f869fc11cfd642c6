/*
 * Guards the layering in two ways: by scanning source text for forbidden names and by walking
 * assembly references. The scans read the .cs files on disk, so the tests must run from somewhere
 * below the solution folder. They work line by line on plain text, so a name in a comment or
 * string counts as well. Offenders are gathered first and asserted at the end, so one failure
 * lists them all.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Starwake.Game.Flow;

namespace Starwake.Game.Tests.Architecture;

/// <summary>The arrows between the game's parts: what the game may reference, and what its gameplay folders may know.</summary>
public sealed partial class LayerTests
{
    /// <summary>
    /// Paths relative to the game's source folder. Enumerating a missing folder throws, so a
    /// renamed folder has to be renamed here too.
    /// </summary>
    private static readonly string[] GameplayFolders = ["Player", "Arena", "Waves", "Enemies", "Patterns", "Services"];

    [Fact]
    public void Gameplay_folders_never_name_a_screen()
    {
        var offenders = new List<string>();
        foreach (var folder in GameplayFolders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(GameSource(), folder), "*.cs", SearchOption.AllDirectories))
            {
                var lines = File.ReadAllLines(file);
                // The pattern wants whole words: "session.Screens" matches, "UIManagerBase" does
                // not. The index is zero-based, hence i + 1 in the report.
                for (int i = 0; i < lines.Length; i++)
                    if (ScreenName().IsMatch(lines[i])) offenders.Add($"{Path.GetRelativePath(GameSource(), file)}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.Empty(offenders);
    }

    [Fact]
    public void No_gameplay_folder_imports_the_composition_root()
    {
        var offenders = new List<string>();
        // A wider set than above: these three folders may name a screen but still may not import
        // the composition root.
        foreach (var folder in GameplayFolders.Append("Flow").Append("Session").Append("Content"))
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(GameSource(), folder), "*.cs", SearchOption.AllDirectories))
            {
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (lines[i].Contains("Starwake.Game.Composition", StringComparison.Ordinal))
                        offenders.Add($"{Path.GetRelativePath(GameSource(), file)}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.Empty(offenders);
    }

    [Fact]
    public void The_game_references_neither_Raylib_nor_SkiaSharp_nor_a_leaderboard_store()
    {
        var names = Closure(typeof(UIManager).Assembly);
        // These two must be found first; otherwise the absence checks below would also pass on an
        // empty closure.
        Assert.Contains("Starwake.Engine", names);
        Assert.Contains("Starwake.Leaderboard", names); // the contracts and the client
        Assert.DoesNotContain(names, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(names, n => n.StartsWith("SkiaSharp", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("Starwake.Leaderboard.Stores", names);
        Assert.DoesNotContain(names, n => n.StartsWith("Microsoft.Data.Sqlite", StringComparison.Ordinal) || n.StartsWith("StackExchange.Redis", StringComparison.Ordinal));
    }

    // The screen controller and the session's handle on it.
    [GeneratedRegex(@"\bUIManager\b|\.Screens\b")]
    private static partial Regex ScreenName();

    // Every assembly the game reaches through its own and the other Starwake assemblies' references.
    internal static HashSet<string> Closure(Assembly root)
    {
        // Both the result and the guard against loops: a name already seen is skipped, so shared
        // or circular references are expanded once.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<AssemblyName>(root.GetReferencedAssemblies());
        while (queue.Count > 0)
        {
            var name = queue.Dequeue();
            if (!seen.Add(name.Name!)) continue;
            // Other assemblies are recorded but not opened. If the game references Starwake.Engine
            // and that references Raylib, Raylib is listed, but its own references are not
            // followed.
            if (!name.Name!.StartsWith("Starwake", StringComparison.Ordinal)) continue;
            foreach (var r in Assembly.Load(name).GetReferencedAssemblies()) queue.Enqueue(r);
        }
        return seen;
    }

    private static string GameSource()
    {
        // Climbs from the test's output folder to the first one holding the solution file; running
        // past the drive's root gives null and fails the assertion.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Starwake.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Starwake.Game");
    }
}
