/*
 * Lays out the service's URL space and connects each route to LeaderboardService. Nested groups
 * carry the shared behaviour: everything under /v1 gets EndpointFilters.Problems, and the player
 * and leaderboard groups add RequireTicket inside it. Handlers read their input, call the service
 * and serialize its response, leaving failures to be thrown and translated by the filter. The
 * health check and the boards page are mapped on the app itself, outside both filters.
 */
using System.Globalization;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;

namespace Starwake.Leaderboard.Server;

/// <summary>The HTTP routes of the leaderboard service.</summary>
internal static class LeaderboardEndpoints
{
    /// <summary>
    /// Responses and request bodies use separate serializer contexts; a new body type has to be
    /// known to the matching one.
    /// </summary>
    private static readonly LeaderboardJsonContext Json = LeaderboardJsonContext.Default;
    private static readonly RequestJsonContext Requests = RequestJsonContext.Default;

    public static void Map(WebApplication app, LeaderboardServerOptions options)
    {
        // The status code carries the result, 200 or 503, so a probe need not parse the body.
        app.MapGet("/health", async (ILeaderboardStore store, CancellationToken ct) =>
                await store.IsHealthyAsync(ct).ConfigureAwait(false)
                    ? Results.Text("{\"status\":\"ok\"}", "application/json")
                    : Results.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Store unavailable"))
            .WithMetadata(new NoRequestLimit());

        BoardsPage.Map(app);

        var api = app.MapGroup("/v1").AddEndpointFilter(EndpointFilters.Problems);

        api.MapPost("/login/custom-id", async (HttpContext context, LeaderboardService service) =>
        {
            // The body is read by hand instead of by parameter binding, so a wrong type, excess
            // size or bad JSON surfaces as a RequestBodyException that the group's filter answers.
            var request = await JsonBody.ReadAsync(context.Request, Requests.LoginRequest, options.MaxBodyBytes).ConfigureAwait(false);
            var response = await service.LoginAsync(request, context.RequestAborted).ConfigureAwait(false);
            return Results.Json(response, Json.LoginResponse);
        });

        // Login stays outside this group, as a caller has no ticket before it.
        var me = api.MapGroup("/players/me").AddEndpointFilter(EndpointFilters.RequireTicket);

        me.MapPut("/display-name", async (HttpContext context, LeaderboardService service) =>
        {
            var request = await JsonBody.ReadAsync(context.Request, Requests.DisplayNameRequest, options.MaxBodyBytes).ConfigureAwait(false);
            // The player id comes from the authenticated ticket, not from the route or the body.
            var response = await service.UpdateDisplayNameAsync(BearerTicket.PlayerOf(context), request, context.RequestAborted).ConfigureAwait(false);
            return Results.Json(response, Json.DisplayNameResponse);
        });

        me.MapPost("/statistics", async (HttpContext context, LeaderboardService service) =>
        {
            var request = await JsonBody.ReadAsync(context.Request, Requests.ListPlayerStatistic, options.MaxBodyBytes).ConfigureAwait(false);
            var response = await service.UpdateStatisticsAsync(BearerTicket.PlayerOf(context), request, context.RequestAborted).ConfigureAwait(false);
            return Results.Json(response, Json.StatisticsResponse);
        });

        // Receives both groups, so run routes can be placed with or without the ticket check.
        RunEndpoints.Map(api, me, options);

        var boards = api.MapGroup("/leaderboards").AddEndpointFilter(EndpointFilters.RequireTicket);

        boards.MapGet("/{statisticName}", async (string statisticName, HttpContext context, LeaderboardService service) =>
        {
            // Positions start at 0, so the defaults ask for the first 16 entries. Only the number
            // format is checked here; the range goes to the service as given.
            var start = QueryInt(context, "start", 0);
            var max = QueryInt(context, "max", 16);
            var response = await service.GetLeaderboardAsync(statisticName, start, max, context.RequestAborted).ConfigureAwait(false);
            return Results.Json(response, Json.LeaderboardResponse);
        });

        boards.MapGet("/{statisticName}/around-me", async (string statisticName, HttpContext context, LeaderboardService service) =>
        {
            var max = QueryInt(context, "max", 16);
            var response = await service.GetAroundPlayerAsync(statisticName, BearerTicket.PlayerOf(context), max, context.RequestAborted).ConfigureAwait(false);
            return Results.Json(response, Json.LeaderboardResponse);
        });
    }

    // Parsed by hand so a bad number is a problem-details 400 like every other refusal.
    private static int QueryInt(HttpContext context, string name, int fallback)
    {
        // Only an absent parameter gets the fallback. "?start=" counts as one empty value and is
        // refused below.
        var values = context.Request.Query[name];
        if (values.Count == 0)
            return fallback;
        // A repeated parameter is refused rather than one value being picked. "-5" parses, while
        // "1,000", "5.0", " 5" and numbers beyond the int range do not.
        if (values.Count > 1 || !int.TryParse(values[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw new LeaderboardValidationException(name, $"\"{name}\" must be a whole number.");
        return value;
    }
}
