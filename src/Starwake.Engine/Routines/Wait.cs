namespace Starwake.Engine.Routines;

/// <summary>Things a routine can yield. Yielding <c>null</c> waits one frame; yielding an <see cref="System.Collections.IEnumerator"/> runs it nested.</summary>
public static class Wait
{
    /// <summary>Waits <paramref name="seconds"/> of scaled time (stands still at time scale 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Waits <paramref name="seconds"/> of unscaled time.</summary>
    public static WaitSeconds UnscaledSeconds(float seconds) => new(seconds, true);

    /// <summary>Waits until the condition holds; checked once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition, false);

    /// <summary>Waits while the condition holds; checked once per frame.</summary>
    public static WaitUntil While(Func<bool> condition) => new(condition, true);
}

public sealed class WaitSeconds(float seconds, bool unscaled)
{
    public float Seconds { get; } = seconds;
    public bool Unscaled { get; } = unscaled;
}

public sealed class WaitUntil(Func<bool> condition, bool invert)
{
    internal bool Satisfied() => condition() != invert;
}
