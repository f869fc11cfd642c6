using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Game.Session;

namespace Starwake.Game.Flow;

/// <summary>The level banner. Its animation calls <see cref="OnCompleteAnim"/> when it ends.</summary>
public sealed class CompleteLevel : Component
{
    /// <summary>Ends the banner: clears "levelAnim" and hides the banner text.</summary>
    public void OnCompleteAnim()
    {
        GetComponent<Animator>()?.SetBool(UIManager.LevelAnimParameter, false);
        GameSession.Of(World).Screens?.levelText?.Entity.SetActive(false);
    }
}
