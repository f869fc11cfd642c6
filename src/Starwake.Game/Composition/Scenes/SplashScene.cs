using Starwake.Engine;
using Starwake.Engine.Scenes;
using Starwake.Engine.UI;
using Starwake.Game.Flow;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

/// <summary>The start-up splash: the emblem over deep space for six seconds.</summary>
public static class SplashScene
{
    /// <summary>Every sprite the splash draws: the host makes them ready before the full art is baked.</summary>
    public static IReadOnlyList<string> Sprites { get; } = [SpriteIds.Bg0, SpriteIds.UiLogoPlate];

    public static IEnumerable<float> Build(World world, Scene scene)
    {
        var kit = new UiKit(world);
        var canvas = kit.Canvas(scene, "SplashCanvas");
        canvas.AddComponent(new LoadingGame());
        kit.Fill(canvas, "Background").AddComponent(new Image { SpriteId = SpriteIds.Bg0, RaycastTarget = false });
        yield return 0.5f;
        kit.Picture(canvas, "Emblem", SpriteIds.UiLogoPlate, new Vec2(0f, 160f), new Vec2(900f, 400f));
        kit.Label(canvas, "Title", "STARWAKE", UiStyle.TitleSize, new Vec2(0f, 160f), new Vec2(1000f, 180f), UiStyle.TextMain);
        kit.Label(canvas, "Tagline", "NEON SKIES  ·  ENDLESS WAVES", UiStyle.CaptionSize + 4f, new Vec2(0f, -120f), new Vec2(1000f, 60f), UiStyle.Accent);
    }
}
