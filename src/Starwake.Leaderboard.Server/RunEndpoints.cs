using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Stores;

namespace Starwake.Leaderboard.Server;

/// <summary>
/// The routes of recorded runs: a player sends a recording, the server re-plays it and ranks the replay's
/// score; anyone may fetch a ranked run's recording to watch it.
/// </summary>
internal static class RunEndpoints
{
    private static readonly LeaderboardJsonContext Json = LeaderboardJsonContext.Default;

    public static void Map(RouteGroupBuilder api, RouteGroupBuilder me, LeaderboardServerOptions options)
    {
        me.MapPost("/runs", async (HttpContext context, LeaderboardService service, ILoggerFactory logs) =>
        {
            var log = logs.CreateLogger("Starwake.Leaderboard.Server.Runs");
            var player = BearerTicket.PlayerOf(context);
            var recording = await RunBody.ReadAsync(context.Request, options.MaxRunBytes).ConfigureAwait(false);
            try
            {
                var run = await service.SubmitRunAsync(player, recording, context.RequestAborted).ConfigureAwait(false);
                log.LogInformation("run {RunId} verified: player {PlayerId}, {Mode}, score {Score}, level {Level}, {Ticks} ticks, {Ranking}",
                    run.RunId, player, run.Mode, run.Score, run.Level, run.Ticks, run.Ranked ? "ranked" : "unranked");
                return Results.Json(run, Json.RunResponse);
            }
            catch (RunRefusedException e)
            {
                // The player id is public (it is on the boards); the ticket and the recording are never logged.
                log.LogWarning("run refused: player {PlayerId}, {Bytes} bytes, {Reason}: {Detail}", player, recording.Length, e.Reason, e.Message);
                throw;
            }
        });

        // Public, like the boards that link to it: a browser follows the link without a ticket.
        api.MapGet("/runs/{runId}", async (string runId, HttpContext context, LeaderboardService service) =>
        {
            var run = await service.GetRunAsync(runId, context.RequestAborted).ConfigureAwait(false);
            // A run never changes once stored.
            context.Response.Headers.CacheControl = "public, max-age=86400, immutable";
            return Results.File(run.Recording, "application/octet-stream", $"starwake-{run.Mode.ToLowerInvariant()}-{run.RunId}.swr");
        });
    }
}
