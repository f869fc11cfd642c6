namespace Starwake.Leaderboard.Contracts;

/// <summary>Answer to a successful login.</summary>
public sealed record LoginResponse
{
    public required string PlayerId { get; init; }

    /// <summary>Bearer ticket for the following requests; expires.</summary>
    public required string SessionTicket { get; init; }

    public bool NewlyCreated { get; init; }

    /// <summary>Present only when the login asked for it.</summary>
    public PlayerProfile? Profile { get; init; }
}
