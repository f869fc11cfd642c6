namespace Starwake.Leaderboard.Contracts;

/// <summary>Body of <c>PUT /v1/players/me/display-name</c>.</summary>
public sealed record DisplayNameRequest
{
    public string? DisplayName { get; init; }
}
