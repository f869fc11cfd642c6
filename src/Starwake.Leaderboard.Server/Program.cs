using Starwake.Leaderboard.Server;

try
{
    var app = LeaderboardServer.Build(args);
    await app.RunAsync();
    return 0;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"starwake-server: {e.Message}");
    Console.Error.WriteLine("usage: Starwake.Leaderboard.Server [--urls URL] [--data-dir DIR] [--store sqlite|redis] [--redis HOST:PORT]");
    return 2;
}
