namespace Starwake.Game.Player;

/// <summary>
/// One row of the ship's power-up table: whether its countdown runs, when it started and how long it lasts (seconds
/// of game time), what collecting it does and what its end undoes. The HUD shows one gauge per kind.
/// </summary>
public sealed class PowerUpTimer
{
    public PowerUpTimer(PowerUpKind kind, float duration, Action? effect, Action expire, bool countdownBeforeEffect = false)
    {
        Kind = kind;
        Duration = duration;
        Effect = effect;
        Expire = expire;
        CountdownBeforeEffect = countdownBeforeEffect;
    }

    public PowerUpKind Kind { get; }

    /// <summary>The countdown runs.</summary>
    public bool Running { get; set; }

    /// <summary>Game time the countdown started at, seconds.</summary>
    public float Start { get; set; }

    /// <summary>Length of the countdown, seconds.</summary>
    public float Duration { get; set; }

    /// <summary>What collecting the power-up does to the ship (null: the countdown alone is the effect).</summary>
    public Action? Effect { get; }

    /// <summary>What the countdown's end does (after <see cref="Running"/> went off).</summary>
    public Action Expire { get; }

    /// <summary>The countdown starts before <see cref="Effect"/> runs, so the effect already sees it running.</summary>
    public bool CountdownBeforeEffect { get; }

    /// <summary>The gauge's fill at <paramref name="now"/>: 1 at the start, 0 at the end (0 for a zero duration).</summary>
    public float Fill(float now) => Duration > 0f ? 1f - (now - Start) / Duration : 0f;

    /// <summary>The countdown has run out at <paramref name="now"/>.</summary>
    public bool IsOver(float now) => now - Start >= Duration;
}
