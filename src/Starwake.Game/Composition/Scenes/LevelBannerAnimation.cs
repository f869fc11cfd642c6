using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Engine.UI;
using Starwake.Game.Flow;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Scenes;

/// <summary>
/// The level banner's animator: "Hidden" until "levelAnim" turns true, then "Show" (fade and grow in, hold, fade
/// out) which calls <c>OnCompleteAnim</c> at its end; back to "Hidden" as soon as "levelAnim" is false.
/// </summary>
public static class LevelBannerAnimation
{
    /// <summary>Seconds the banner shows.</summary>
    public const float ShowSeconds = 2.2f;

    public static AnimatorController CreateController()
    {
        var hidden = new AnimationClip("BannerHidden", 0.05f)
            .KeyCustom("alpha", SetAlpha, 0f, 0f)
            .KeyCustom("alpha", SetAlpha, 0.05f, 0f);
        var show = new AnimationClip("BannerShow", ShowSeconds)
            .KeyCustom("alpha", SetAlpha, 0f, 0f)
            .KeyCustom("alpha", SetAlpha, 0.3f, 1f)
            .KeyCustom("alpha", SetAlpha, 1.8f, 1f)
            .KeyCustom("alpha", SetAlpha, ShowSeconds, 0f)
            .KeyScale(0f, new Vec3(0.6f, 0.6f, 1f))
            .KeyScale(0.3f, new Vec3(1f, 1f, 1f))
            .KeyScale(1.8f, new Vec3(1f, 1f, 1f))
            .KeyScale(ShowSeconds, new Vec3(1.12f, 1.12f, 1f))
            .AddEvent(ShowSeconds, nameof(CompleteLevel.OnCompleteAnim));

        var controller = new AnimatorController("LevelBanner").AddBool(UIManager.LevelAnimParameter);
        var idle = controller.AddState("Hidden", hidden);
        var playing = controller.AddState("Show", show);
        controller.DefaultState = idle;
        idle.AddTransition(playing).When(UIManager.LevelAnimParameter, true);
        playing.AddTransition(idle).When(UIManager.LevelAnimParameter, false);
        return controller;
    }

    private static void SetAlpha(Entity banner, float alpha)
    {
        var group = banner.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = alpha;
    }
}
