using Starwake.Engine;
using Starwake.Engine.Physics;

namespace Starwake.Game.Player;

/// <summary>A bullet's damage. The bullet-pattern subsystem moves and pools the bullet; physics only reports its contacts.</summary>
public sealed class BulletController : Component
{
    /// <summary>Damage dealt to what the bullet hits.</summary>
    public float _Power = 1f;

    private Rigidbody2D? rigid;

    public override void Awake()
    {
        rigid = GetComponent<Rigidbody2D>();
        if (rigid != null) rigid.IsKinematic = true;
    }
}
