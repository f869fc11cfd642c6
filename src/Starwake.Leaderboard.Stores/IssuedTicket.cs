namespace Starwake.Leaderboard.Stores;

/// <summary>A fresh session ticket; the store keeps only its hash.</summary>
public sealed record IssuedTicket(string Ticket, string PlayerId, DateTimeOffset ExpiresAt);
