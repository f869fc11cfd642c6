using Starwake.Engine;
using Starwake.Engine.UI;

namespace Starwake.Game.Flow;

/// <summary>
/// The warning strip as a boss comes in: "WARNING" and the boss's name, blinking for a few seconds of game time
/// (a pause holds it), then gone. The entity stays active; the strip shows through its canvas group.
/// </summary>
public sealed class BossWarning : Component
{
    /// <summary>The boss's name line.</summary>
    public Text? nameText;

    /// <summary>Seconds the warning shows.</summary>
    public float seconds = 2.6f;

    /// <summary>Blinks per second while it shows.</summary>
    public float blinkRate = 2.5f;

    private float _age = float.MaxValue;
    private CanvasGroup? _group;

    /// <summary>The warning shows now.</summary>
    public bool Showing => _age < seconds;

    /// <summary>The name on the strip.</summary>
    public string Name => nameText?.Value ?? "";

    public override void Awake()
    {
        _group = GetComponent<CanvasGroup>();
        SetAlpha(0f);
    }

    /// <summary>Shows the warning for the boss called <paramref name="name"/>; a second boss in the same breath only renames it.</summary>
    public void Show(string name)
    {
        if (nameText != null) nameText.Value = name;
        if (!Showing) _age = 0f;
        SetAlpha(1f);
    }

    public void Hide()
    {
        _age = float.MaxValue;
        SetAlpha(0f);
    }

    public override void Update()
    {
        if (!Showing) return;
        _age += Time.DeltaTime;
        if (!Showing) { SetAlpha(0f); return; }
        float phase = _age * blinkRate % 1f;
        float fadeOut = Math.Clamp((seconds - _age) / 0.4f, 0f, 1f);
        SetAlpha((phase < 0.6f ? 1f : 0.35f) * fadeOut);
    }

    private void SetAlpha(float alpha)
    {
        _group ??= GetComponent<CanvasGroup>();
        if (_group != null) _group.Alpha = alpha;
    }
}
