/*
 * Takes the ticket out of the request header, and hands endpoints the player id that
 * EndpointFilters.RequireTicket stored in HttpContext.Items, so PlayerOf needs that filter to have
 * run first.
 */
namespace Starwake.Leaderboard.Server;

/// <summary>The session ticket from "Authorization: Bearer …".</summary>
internal static class BearerTicket
{
    public const string PlayerIdItem = "starwake.playerId";

    public static string? From(HttpRequest request)
    {
        // A missing header becomes an empty string and fails the prefix test below.
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return null;
        var ticket = header[scheme.Length..].Trim();
        return ticket.Length == 0 ? null : ticket;
    }

    /// <summary>The player the ticket filter authenticated.</summary>
    public static string PlayerOf(HttpContext context) => (string)context.Items[PlayerIdItem]!;
}
