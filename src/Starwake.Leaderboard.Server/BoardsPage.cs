/*
 * Serves the public boards page at the site root. The route handler reads the boards from
 * LeaderboardService one after another, sets the response headers and passes the collected entries
 * to Render, which builds the whole document as a string without touching the service or the
 * request. The route is mapped on the app itself, not in the /v1 group, so it asks for no session
 * ticket. Text that comes from entries or modes goes through Encode before it enters the markup.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;

namespace Starwake.Leaderboard.Server;

/// <summary>
/// <c>GET /</c>: the boards of verified runs as one plain page, rendered here (HTML and CSS, no script), for a
/// phone as for a desktop. Every name is HTML-encoded; the page's policy forbids scripts anyway.
/// </summary>
internal static class BoardsPage
{
    /// <summary>
    /// Follows the service's constant, so a change there also changes how many rows the page asks
    /// for.
    /// </summary>
    public const int Rows = LeaderboardService.MaxEntries;

    public static void Map(WebApplication app) =>
        app.MapGet("/", async (HttpContext context, LeaderboardService service) =>
        {
            // All boards are read before any HTML is produced, so a read that fails cannot leave
            // half a page sent. The order of RunModes.All is the order of the links and sections.
            var boards = new List<(string Mode, IReadOnlyList<LeaderboardEntry> Entries)>();
            foreach (var mode in RunModes.All)
                boards.Add((mode, (await service.GetLeaderboardAsync(mode, 0, Rows, context.RequestAborted).ConfigureAwait(false)).Entries));
            // The style sheet sits inside the page, which is why inline styles are allowed while
            // everything else is denied. Adding an image, a font or an external style sheet needs
            // a matching source here, or the browser blocks it.
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'";
            context.Response.Headers.XContentTypeOptions = "nosniff";
            // A cache may keep the page but must check with the server before reusing it, so newly
            // ranked runs show up on reload.
            context.Response.Headers.CacheControl = "no-cache";
            return Results.Text(Render(boards), "text/html; charset=utf-8");
        });

    public static string Render(IReadOnlyList<(string Mode, IReadOnlyList<LeaderboardEntry> Entries)> boards)
    {
        // The starting capacity only saves regrowth; the builder grows past it when the boards are
        // long.
        var html = new StringBuilder(16 * 1024);
        html.Append("""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Starwake boards</title>
            <style>
            :root { color-scheme: dark; }
            * { box-sizing: border-box; }
            body { margin: 0; font: 16px/1.4 system-ui, sans-serif; background: #0b1026; color: #e8ecff; }
            header { padding: 20px 16px 8px; text-align: center; background: linear-gradient(#1b2a6b, #0b1026); }
            h1 { margin: 0; font-size: 1.8rem; letter-spacing: 0.08em; color: #ffd45c; }
            header p { margin: 6px 0 0; color: #a9b4e8; font-size: 0.9rem; }
            nav { display: flex; justify-content: center; gap: 12px; padding: 8px; }
            nav a { color: #7fdcff; }
            main { display: flex; flex-wrap: wrap; gap: 24px; justify-content: center; padding: 8px 8px 32px; }
            section { flex: 1 1 420px; max-width: 640px; min-width: 0; }
            h2 { margin: 12px 4px 8px; font-size: 1.3rem; color: #7fdcff; }
            table { width: 100%; border-collapse: collapse; background: #141b3d; border-radius: 8px; overflow: hidden; }
            th, td { padding: 7px 8px; text-align: left; white-space: nowrap; }
            th { background: #222c5e; color: #ffd45c; font-size: 0.8rem; text-transform: uppercase; letter-spacing: 0.05em; }
            tbody tr:nth-child(even) { background: #1a2249; }
            td.pos, td.score { text-align: right; font-variant-numeric: tabular-nums; }
            td.name { white-space: normal; overflow-wrap: anywhere; width: 100%; }
            td.score { color: #ffd45c; font-weight: 600; }
            td.date { color: #a9b4e8; font-size: 0.85rem; }
            a { color: #7fdcff; }
            p.empty { padding: 16px; background: #141b3d; border-radius: 8px; color: #a9b4e8; }
            @media (max-width: 480px) {
              body { font-size: 14px; }
              th, td { padding: 6px 4px; }
              td.date { font-size: 0.75rem; }
            }
            </style>
            </head>
            <body>
            <header><h1>STARWAKE</h1><p>Every run on these boards was re-played by the server before it was ranked.</p></header>
            <nav>
            """);
        // Each link's fragment must equal the id of its section below; both are the encoded mode.
        foreach (var (mode, _) in boards)
            html.Append(CultureInfo.InvariantCulture, $"<a href=\"#{Encode(mode)}\">{Encode(mode)}</a>");
        html.Append("</nav>\n<main>\n");
        foreach (var (mode, entries) in boards)
        {
            html.Append(CultureInfo.InvariantCulture, $"<section id=\"{Encode(mode)}\">\n<h2>{Encode(mode)}</h2>\n");
            // An empty board closes its section here and skips the table, so the closing tags
            // after the row loop are not written twice.
            if (entries.Count == 0)
            {
                html.Append("<p class=\"empty\">No verified run yet.</p>\n</section>\n");
                continue;
            }

            html.Append("<table>\n<thead><tr><th>#</th><th>Name</th><th>Score</th><th>Date</th><th>Run</th></tr></thead>\n<tbody>\n");
            foreach (var entry in entries)
            {
                // Null and empty names both get the placeholder, so the cell is not blank.
                var name = string.IsNullOrEmpty(entry.DisplayName) ? "Unnamed pilot" : entry.DisplayName;
                // The day is taken in UTC: a run at 01:00 with offset +02:00 shows the day before.
                // No time gives an empty cell.
                var date = entry.AchievedAt is { } at ? at.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
                // The id is escaped twice for two contexts: first as one URL path segment, so
                // "a/b" becomes "a%2Fb", then as HTML for the quoted attribute. Without an id the
                // cell stays empty.
                var run = entry.RunId is { } id
                    ? $"<a href=\"/v1/runs/{Encode(Uri.EscapeDataString(id))}\" download>replay</a>"
                    : "";
                // Positions count from 0, so the leader's 0 prints as 1. The invariant culture
                // fixes the digit grouping whatever the server's locale: 12345 prints as 12,345.
                html.Append(CultureInfo.InvariantCulture,
                    $"<tr><td class=\"pos\">{entry.Position + 1}</td><td class=\"name\">{Encode(name)}</td><td class=\"score\">{entry.Value:N0}</td><td class=\"date\">{date}</td><td class=\"run\">{run}</td></tr>\n");
            }

            html.Append("</tbody>\n</table>\n</section>\n");
        }

        html.Append("</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>
    /// Also escapes quotes, which the attribute values above rely on.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
