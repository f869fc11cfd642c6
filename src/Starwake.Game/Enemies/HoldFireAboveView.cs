using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Patterns;
using Starwake.Game.Content;

namespace Starwake.Game.Enemies;

/// <summary>
/// For enemies that enter from above the screen: their guns live on a child entity that stays off until the enemy
/// is inside the view. A bullet fired above the view starts inside the top edge box, which takes it back at once,
/// so an enemy that fired on arrival would never be seen firing at all.
/// </summary>
public sealed class HoldFireAboveView : Component
{
    public const string GunsName = "Guns";

    /// <summary>How far below the view's top edge the enemy must be before its first shot (world units).</summary>
    public float margin = 0.4f;

    private Entity? _guns;
    private bool _holding;

    /// <summary>True while the guns wait for the enemy to come into view.</summary>
    public bool Holding => _holding;

    public override void OnEnable()
    {
        _guns = Entity.FindChild(GunsName);
        if (_guns == null) return;
        _guns.SetActive(false);
        _holding = true;
    }

    public override void Update()
    {
        if (!_holding || _guns == null) return;
        if (Entity.Position.Y > Camera.Of(World).ViewMax.Y - margin) return;
        _holding = false;
        _guns.SetActive(true);
        ShotPatternKit.StartShotRoutine(_guns.GetComponent<ShotController>());
    }
}
