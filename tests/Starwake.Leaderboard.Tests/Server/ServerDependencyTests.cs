using System.Text.Json;

namespace Starwake.Leaderboard.Tests.Server;

/// <summary>The server re-plays runs with the game's headless simulation, and never carries a window or a renderer.</summary>
public sealed class ServerDependencyTests
{
    [Fact]
    public void The_servers_dependency_closure_has_the_game_but_no_window_nor_renderer()
    {
        // The build copies the server's own dependency manifest beside the tests that reference it.
        var manifest = Path.Combine(AppContext.BaseDirectory, "Starwake.Leaderboard.Server.deps.json");
        using var deps = JsonDocument.Parse(File.ReadAllText(manifest));
        var libraries = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Select(library => library.Name[..library.Name.IndexOf('/', StringComparison.Ordinal)])
            .ToList();

        Assert.Contains("Starwake.Game", libraries);
        Assert.Contains("Starwake.Engine", libraries);
        Assert.DoesNotContain(libraries, name =>
            name.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("SkiaSharp", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("Starwake.Desktop", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories), file =>
            Path.GetFileName(file).Contains("raylib", StringComparison.OrdinalIgnoreCase)
            || Path.GetFileName(file).Contains("SkiaSharp", StringComparison.OrdinalIgnoreCase));
    }
}
