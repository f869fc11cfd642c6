using System.Text.Json.Serialization;

namespace Starwake.Leaderboard.Contracts;

/// <summary>Body of <c>POST /v1/login/custom-id</c>.</summary>
public sealed record LoginRequest
{
    /// <summary>The device's identifier; a credential, never stored or logged in clear.</summary>
    [JsonRequired]
    public string? CustomId { get; init; }

    /// <summary>Create the account when no account has this identifier (false when absent).</summary>
    public bool CreateAccount { get; init; }

    /// <summary>Return the player's profile with the answer (false when absent).</summary>
    public bool GetProfile { get; init; }
}
