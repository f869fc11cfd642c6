namespace Starwake.Game.Patterns;

/// <summary>A lock-on kind: aims at its target (false when it has none) and may keep aiming while it fires.</summary>
internal interface IAimedShot
{
    bool Aim();

    bool KeepAiming { get; }
}
