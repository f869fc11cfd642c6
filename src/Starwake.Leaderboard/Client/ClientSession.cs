namespace Starwake.Leaderboard.Client;

/// <summary>The logged-in state, swapped as one reference so readers on other threads see a whole one.</summary>
internal sealed record ClientSession(string PlayerId, string Ticket);
