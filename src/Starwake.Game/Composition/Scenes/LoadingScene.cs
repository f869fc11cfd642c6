using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Engine.Scenes;
using Starwake.Engine.UI;
using Starwake.Game.Flow;
using Starwake.Game.Services.Ads;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

/// <summary>The loading screen: a progress bar while the game scene builds; the ads object is made here and kept.</summary>
public static class LoadingScene
{
    /// <summary>Every sprite the loading screen draws: the host makes them ready before the full art is baked.</summary>
    public static IReadOnlyList<string> Sprites { get; } =
        [SpriteIds.Bg0, SpriteIds.UiLogoPlate, SpriteIds.UiLoadingFrame, SpriteIds.UiLoadingFill];

    public static IEnumerable<float> Build(World world, Scene scene)
    {
        var kit = new UiKit(world);
        var canvas = kit.Canvas(scene, "LoadingCanvas");
        kit.Fill(canvas, "Background").AddComponent(new Image { SpriteId = SpriteIds.Bg0, RaycastTarget = false });
        kit.Picture(canvas, "Emblem", SpriteIds.UiLogoPlate, new Vec2(0f, 260f), new Vec2(760f, 340f));
        kit.Label(canvas, "Title", "STARWAKE", UiStyle.TitleSize - 20f, new Vec2(0f, 260f), new Vec2(1000f, 160f));
        yield return 0.5f;

        var bar = kit.Node(canvas, "LoadingBar", new Vec2(0f, -300f), new Vec2(760f, 64f));
        bar.AddComponent(new Image { SpriteId = SpriteIds.UiLoadingFrame, NineSlice = true, RaycastTarget = false });
        var fill = kit.FillImage(bar, "Fill", SpriteIds.UiLoadingFill, Vec2.Zero, new Vec2(744f, 52f), FillMethod.Horizontal);
        fill.FillAmount = 0f;
        kit.Label(canvas, "Caption", "LOADING", UiStyle.CaptionSize + 6f, new Vec2(0f, -380f), new Vec2(600f, 60f), UiStyle.TextDim);
        canvas.AddComponent(new ManagerLoading { loadingImg = fill });

        // The ads object outlives this scene (it marks itself to survive); make it once.
        if (world.Find(ManagerLoading.AdsObjectName, true) == null)
            scene.CreateEntity(AdsManager.ObjectName).AddComponent(new AdsManager());
    }
}
