using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Starwake.Leaderboard.Stores;

/// <summary>Hashing and random values for identifiers and tickets.</summary>
internal static class Secrets
{
    public const int TicketBytes = 32;

    private static readonly System.Buffers.SearchValues<char> LowerHex = System.Buffers.SearchValues.Create("0123456789abcdef");

    // Base64url of 32 bytes without padding.
    public const int TicketLength = 43;

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    public static string HashHex(string secret) => Convert.ToHexString(Hash(secret));

    public static string NewTicket() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TicketBytes));

    /// <summary>Rejects strings that cannot be a ticket before touching the store.</summary>
    public static bool LooksLikeTicket(string? ticket) =>
        ticket is { Length: TicketLength } && Base64Url.IsValid(ticket, out var decoded) && decoded == TicketBytes;

    /// <summary>16 upper-case hex digits; compared as bytes, so both stores order ties alike.</summary>
    public static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>32 lower-case hex digits: public (in board entries and links), and not guessable.</summary>
    public static string NewRunId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>Rejects strings that cannot be a run id before touching the store.</summary>
    public static bool LooksLikeRunId(string? runId) =>
        runId is { Length: 32 } && runId.AsSpan().IndexOfAnyExcept(LowerHex) < 0;
}
