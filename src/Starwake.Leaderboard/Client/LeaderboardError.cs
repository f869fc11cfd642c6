using System.Text;

namespace Starwake.Leaderboard.Client;

/// <summary>The failure of a leaderboard request, with a readable report for the log.</summary>
public sealed record LeaderboardError
{
    public required LeaderboardErrorKind Kind { get; init; }

    public required string Message { get; init; }

    /// <summary>The HTTP status when the service answered; null otherwise.</summary>
    public int? HttpStatus { get; init; }

    /// <summary>Validation messages by field.</summary>
    public IReadOnlyDictionary<string, string[]> Details { get; init; } = new Dictionary<string, string[]>();

    /// <summary>Why a recorded run was refused ("Malformed", "OtherVersion", "Diverged", "TooLong"); null for other errors.</summary>
    public string? Reason { get; init; }

    /// <summary>From Retry-After on a 429 or a busy 503.</summary>
    public TimeSpan? RetryAfter { get; init; }

    /// <summary>All of the above as text, one line per detail; never holds the ticket or device id.</summary>
    public string Report
    {
        get
        {
            var text = new StringBuilder();
            text.Append(Kind);
            if (HttpStatus is int status)
                text.Append(" (HTTP ").Append(status).Append(')');
            text.Append(": ").Append(Message);
            if (Reason is { } reason)
                text.Append("\nReason: ").Append(reason);
            foreach (var (name, messages) in Details.OrderBy(d => d.Key, StringComparer.Ordinal))
            {
                foreach (var message in messages)
                    text.Append('\n').Append(name).Append(": ").Append(message);
            }

            if (RetryAfter is TimeSpan wait)
                text.Append("\nRetry after ").Append((int)Math.Ceiling(wait.TotalSeconds)).Append(" s");
            return text.ToString();
        }
    }

    public override string ToString() => Report;
}
