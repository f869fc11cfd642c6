namespace Starwake.Game.Services.Leaderboard;

/// <summary>
/// How long to wait before the next attempt to reach the leaderboard service: the step doubles from
/// <see cref="First"/> after each failure up to <see cref="Cap"/>, and each wait is drawn between half the step
/// and the whole of it, so many games that lost the same server do not come back in step. A server's
/// Retry-After is honoured up to <see cref="MaxRetryAfter"/>.
/// </summary>
/// <remarks>
/// The jitter comes from a random source of its own, never from the world's: retries happen at real-time moments,
/// and drawing from the simulation's stream would make a run depend on the network. Used on the main loop only.
/// </remarks>
public sealed class RetryBackoff
{
    public static readonly TimeSpan DefaultFirst = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan DefaultCap = TimeSpan.FromSeconds(60);

    /// <summary>The longest a server's Retry-After may hold the game back.</summary>
    public static readonly TimeSpan MaxRetryAfter = TimeSpan.FromMinutes(10);

    private readonly Random _jitter;
    private int _failures;

    /// <param name="jitter">The draw of each wait; a fresh unseeded one when null.</param>
    public RetryBackoff(Random? jitter = null, TimeSpan? first = null, TimeSpan? cap = null)
    {
        _jitter = jitter ?? new Random();
        First = first ?? DefaultFirst;
        Cap = cap ?? DefaultCap;
        if (First <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(first), "The first wait must be positive.");
        if (Cap < First) throw new ArgumentOutOfRangeException(nameof(cap), "The cap must not be below the first wait.");
    }

    public TimeSpan First { get; }

    public TimeSpan Cap { get; }

    /// <summary>Failures since the last <see cref="Reset"/>.</summary>
    public int Failures => _failures;

    /// <summary>The step the next wait is drawn from (its upper bound, before any Retry-After).</summary>
    public TimeSpan CurrentStep
    {
        get
        {
            // 2^30 steps of even a millisecond are far past any cap: stop doubling there.
            double factor = Math.Pow(2, Math.Min(_failures, 30));
            return TimeSpan.FromTicks((long)Math.Min(Cap.Ticks, First.Ticks * factor));
        }
    }

    /// <summary>Counts a failure and returns the wait before the next attempt.</summary>
    /// <param name="retryAfter">What the server asked for (a 429's Retry-After), if anything.</param>
    public TimeSpan Next(TimeSpan? retryAfter = null)
    {
        var step = CurrentStep;
        _failures++;
        var wait = TimeSpan.FromTicks((long)(step.Ticks * (0.5 + 0.5 * _jitter.NextDouble())));
        if (retryAfter is TimeSpan asked && asked > wait)
            wait = asked < MaxRetryAfter ? asked : MaxRetryAfter;
        return wait;
    }

    /// <summary>After a success: the next failure waits <see cref="First"/> again.</summary>
    public void Reset() => _failures = 0;
}
