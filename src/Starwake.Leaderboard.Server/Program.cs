/*
 * Runs the server and makes RunAsync's result the process exit status.
 */
using Starwake.Leaderboard.Server;

return await LeaderboardServer.RunAsync(args, Console.Error);
