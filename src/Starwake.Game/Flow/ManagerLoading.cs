using System.Collections;
using Starwake.Engine;
using Starwake.Engine.UI;

namespace Starwake.Game.Flow;

/// <summary>
/// The loading scene: loads the game scene in the background while filling <see cref="loadingImg"/>, switches
/// it in once loaded, and asks the ads component for an interstitial.
/// </summary>
public sealed class ManagerLoading : Component
{
    /// <summary>Name of the scene object that carries the ads component.</summary>
    public const string AdsObjectName = "AdsManager";

    /// <summary>Progress image; its fill amount shows the load's progress.</summary>
    public Image? loadingImg;

    private IAdsHook? _ads;

    /// <summary>The ads component found when the scene started, if any.</summary>
    public IAdsHook? Ads => _ads;

    public override void Start()
    {
        StartRoutine(LoadAsyncGame());
        _ads = World.Find(AdsObjectName)?.GetComponent<IAdsHook>();
        _ads?.RequestInterstitial();
    }

    /// <summary>Starts the background load again (no game flow calls it).</summary>
    public void LoadLevel() => StartRoutine(LoadAsyncGame());

    /// <summary>Loads the game scene with activation held, shows the progress, and allows activation at 0.9.</summary>
    public IEnumerator LoadAsyncGame()
    {
        var op = World.Scenes.LoadSceneAsync(SceneIndex.Game);
        op.AllowSceneActivation = false;
        while (!op.IsDone)
        {
            float p = op.Progress;
            if (loadingImg != null) loadingImg.FillAmount = p;
            if (p == 0.9f)
            {
                if (loadingImg != null) loadingImg.FillAmount = 1f;
                op.AllowSceneActivation = true;
            }
            yield return null;
        }
    }
}
