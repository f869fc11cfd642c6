/*
 * Wraps endpoint calls in two filters that the route groups attach. Problems runs the rest of the
 * pipeline and maps known exceptions to HTTP answers, so handlers and the service simply throw.
 * RequireTicket sits inside it on the ticketed groups, authenticates the caller and leaves the
 * player id in HttpContext.Items for BearerTicket.PlayerOf. Because of that nesting, a store
 * failure during authentication is also answered by Problems.
 */
using Microsoft.Data.Sqlite;
using StackExchange.Redis;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Verification;

namespace Starwake.Leaderboard.Server;

/// <summary>Turns the service's exceptions into problem details, and checks session tickets.</summary>
internal static class EndpointFilters
{
    /// <summary>
    /// An exception that no clause names, such as a cancellation, passes through unchanged.
    /// </summary>
    public static async ValueTask<object?> Problems(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        try
        {
            // The await has to stay inside the try: returning the task directly would let
            // asynchronous failures escape the clauses below.
            return await next(context).ConfigureAwait(false);
        }
        catch (LeaderboardValidationException e)
        {
            // The field name is the key of the error, so a bad "start" query value is reported
            // under "start".
            return Results.ValidationProblem(new Dictionary<string, string[]> { [e.Field] = [e.Message] });
        }
        catch (RunRefusedException e)
        {
            // A file that is not a recording is a bad request; a recording whose replay says no is unprocessable.
            var status = e.Reason == RunRefusal.Malformed ? StatusCodes.Status400BadRequest : StatusCodes.Status422UnprocessableEntity;
            // The reason goes out as the enum member's name, so renaming a member changes what
            // clients receive.
            return Results.Problem(statusCode: status, title: "Run refused", detail: e.Message,
                extensions: new Dictionary<string, object?> { ["reason"] = e.Reason.ToString() });
        }
        catch (VerificationBusyException e)
        {
            context.HttpContext.Response.Headers.RetryAfter = RequestLimits.RetryAfterSeconds(VerificationBusyException.RetryAfter).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Results.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Verifiers busy", detail: e.Message);
        }
        catch (RunsNotVerifiedException e)
        {
            return Results.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Runs not taken", detail: e.Message);
        }
        catch (RequestBodyException e)
        {
            // The exception carries its own status; only the title is chosen here. JsonBody's 415
            // for a wrong content type takes the first arm.
            var title = e.StatusCode switch
            {
                StatusCodes.Status415UnsupportedMediaType => "Unsupported media type",
                StatusCodes.Status413PayloadTooLarge => "Recording too large",
                _ => "Bad request body",
            };
            return Results.Problem(statusCode: e.StatusCode, title: title, detail: e.Message);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Kestrel's backstop tripped on a chunked body before the bounded reader saw it.
            var limit = context.HttpContext.RequestServices.GetRequiredService<LeaderboardServerOptions>().MaxBodyBytes;
            // Uses the same sentence as JsonBody's own size check, so the client reads one message
            // whichever limit trips first.
            return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "Bad request body", detail: $"The body is larger than {limit} bytes.");
        }
        catch (BadHttpRequestException e)
        {
            // Takes the statuses the filtered clause above lets by, so it must stay below it.
            return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "Bad request", detail: e.Message);
        }
        catch (LeaderboardNotFoundException e)
        {
            return Results.Problem(statusCode: StatusCodes.Status404NotFound, title: "Not found", detail: e.Message);
        }
        catch (Exception e) when (e is RedisException or SqliteException or TimeoutException)
        {
            // StackExchange.Redis timeouts derive from TimeoutException, not RedisException, hence
            // both in the filter. The detail is a fixed text, so the store's own message is not
            // sent to the client.
            return Results.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Store unavailable", detail: "The leaderboard store did not answer; try again later.");
        }
    }

    public static async ValueTask<object?> RequireTicket(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var ticket = BearerTicket.From(http.Request);
        var service = http.RequestServices.GetRequiredService<LeaderboardService>();
        // The ticket may be null here; both a missing and a rejected ticket end in the 401 below
        // and differ only in its detail text.
        var player = await service.AuthenticateAsync(ticket, http.RequestAborted).ConfigureAwait(false);
        if (player is null)
        {
            http.Response.Headers.WWWAuthenticate = "Bearer";
            return Results.Problem(
                statusCode: StatusCodes.Status401Unauthorized,
                title: "Unauthorized",
                detail: ticket is null ? "A bearer session ticket is required." : "The session ticket is invalid or has expired.");
        }

        // Must be set before next runs, since PlayerOf casts the item without checking that it
        // exists.
        http.Items[BearerTicket.PlayerIdItem] = player;
        return await next(context).ConfigureAwait(false);
    }
}
