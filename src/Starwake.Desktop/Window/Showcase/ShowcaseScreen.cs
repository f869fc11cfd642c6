using System.Globalization;
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Composition.Showcase;

namespace Starwake.Desktop.Window.Showcase;

/// <summary>
/// A tool screen that plays one of the in-world showcases: "patterns" (every bullet-pattern kind by family) or
/// "ship" (the ship's weapons and power-ups). "patterns:N" and "ship:N" begin at family or stage N (1-based).
/// The showcase draws its own caption into the world's list.
/// </summary>
public sealed class ShowcaseScreen : IDesktopScreen
{
    private readonly RenderService _render;
    private readonly Engine.Rendering.Camera _camera;

    private ShowcaseScreen(World world, ShowcaseDirector director)
    {
        World = world;
        Director = director;
        _render = RenderService.Of(world);
        _camera = Engine.Rendering.Camera.Of(world);
    }

    /// <summary>True for the scene names this screen plays.</summary>
    public static bool Accepts(string? scene) => TryParse(scene, out _, out _);

    /// <summary>Splits "name" or "name:N" into the showcase and its 0-based start; false for anything else.</summary>
    public static bool TryParse(string? scene, out string name, out int start)
    {
        name = "";
        start = 0;
        if (scene == null) return false;
        int colon = scene.IndexOf(':');
        name = colon < 0 ? scene : scene[..colon];
        if (name is not ("patterns" or "ship")) return false;
        if (colon < 0) return true;
        if (!int.TryParse(scene[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return false;
        start = n - 1;
        return true;
    }

    /// <summary>Builds the showcase named by <paramref name="scene"/> in <paramref name="world"/>.</summary>
    public static ShowcaseScreen Create(World world, string scene)
    {
        if (!TryParse(scene, out string name, out int start)) throw new ArgumentException($"unknown scene '{scene}'", nameof(scene));
        var director = name == "ship" ? ShipShowcase.Build(world, start) : PatternShowcase.Build(world, start);
        return new ShowcaseScreen(world, director);
    }

    public World World { get; }

    /// <summary>The showcase's stage player.</summary>
    public ShowcaseDirector Director { get; }

    public DrawList DrawList => _render.DrawList;
    public DrawList? Overlay => null;
    public (float X, float Y, float HalfHeight) Camera => (_camera.DrawPosition.X, _camera.DrawPosition.Y, _camera.OrthographicSize);
    public bool SuspendWorld => false;
    public Vec2? FindClickPoint(string name) => null;
    public bool InterceptPointer(float dt, bool held, Vec2 position) => false;
    public void BeforeStep(float dt) { }
}
