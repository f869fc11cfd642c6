/*
 * Carries the requested display name as a JSON body.
 */
using System.Text.Json.Serialization;

namespace Starwake.Leaderboard.Contracts;

/// <summary>Body of <c>PUT /v1/players/me/display-name</c>.</summary>
public sealed record DisplayNameRequest
{
    /// <summary>
    /// Deserialising throws JsonException if the property is absent; an explicit null passes.
    /// </summary>
    [JsonRequired]
    public string? DisplayName { get; init; }
}
