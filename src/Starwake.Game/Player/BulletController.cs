using Starwake.Engine;
using Starwake.Engine.Physics;

namespace Starwake.Game.Player;

/// <summary>A bullet's damage. The bullet-pattern subsystem moves and pools the bullet; physics only reports its contacts.</summary>
public sealed class BulletController : Component
{
    /// <summary>Damage dealt to what the bullet hits.</summary>
    public float _Power = 1f;

    private Rigidbody2D? rigid;

    /// <summary>The enemy this bolt homes on under the aim power-up; kept until it is lost or leaves the view.</summary>
    internal Entity? AimTarget;

    public override void Awake()
    {
        rigid = GetComponent<Rigidbody2D>();
        if (rigid != null) rigid.IsKinematic = true;
    }

    // A pooled bolt fired again looks for its own target.
    public override void OnDisable() => AimTarget = null;
}
