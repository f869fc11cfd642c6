namespace Starwake.Engine.UI;

/// <summary>
/// Fades and gates a subtree: <see cref="Alpha"/> multiplies the tint of every graphic under it (nested groups
/// multiply), <see cref="Interactable"/> false disables every widget under it, <see cref="BlocksRaycasts"/> false lets the
/// pointer pass through it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0…1; values outside are clamped.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignores the alpha and gating of groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}
