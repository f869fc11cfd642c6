using Starwake.Engine;

namespace Starwake.Game.Arena.Effects;

/// <summary>Returns its effect to the entity pool a fixed time after each activation.</summary>
public sealed class DestroyEffect : Component
{
    /// <summary>Seconds of scaled time the effect stays in play.</summary>
    public float TimeOff = 1f;

    public override void OnEnable()
    {
        CancelInvoke(nameof(Off));
        Invoke(nameof(Off), TimeOff);
    }

    public void Off() => World.Pool.Recycle(Entity);

    // Built ahead of play: its delayed call looked up.
    public override void Prepare() => PrepareInvoke(nameof(Off));
}
