/*
 * Entry point of the load tool. A first argument of --fault-run or --verify-run hands the
 * remaining arguments to that program; otherwise the in-process load run follows. It lists SQLite,
 * and Redis too when the environment variable names one, then for each store builds a server,
 * seeds the board, starts it, drives it with LoadRun and stops it. The finally block removes the
 * run's Redis keys and temp folder even when a store fails.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Server;
using Starwake.LeaderboardLoad;

// --fault-run: the server as a child process, killed under load; see FaultProgram.
if (args.Length > 0 && args[0] == "--fault-run")
    return await FaultProgram.RunAsync(args[1..]);

// --verify-run: how many recorded runs a second the server re-plays with N verifiers; see VerifyProgram.
if (args.Length > 0 && args[0] == "--verify-run")
    return await VerifyProgram.RunAsync(args[1..]);

// Starts the server in-process on 127.0.0.1:0 for each store, drives it, prints the figures.
var options = LoadOptions.Parse(args);
Console.WriteLine($"{options.Concurrency} concurrent clients, {options.Players} players (login, submit, top 16, around 16) on a board seeded with {options.Seed}, cap {options.TimeCap.TotalSeconds:0} s");

var stores = new List<(string Name, Action<LeaderboardServerOptions> Configure)>();
var dataDir = Directory.CreateTempSubdirectory("starwake-load-").FullName;
stores.Add(("sqlite", o => { o.Store = StoreKind.Sqlite; o.DataDir = dataDir; }));
var redis = Environment.GetEnvironmentVariable("STARWAKE_TEST_REDIS");
// The random part keeps this run's keys apart from others in the same Redis and lets the clean-up
// find them by prefix.
var redisPrefix = $"starwake-load:{Guid.NewGuid():N}:";
if (!string.IsNullOrEmpty(redis))
    stores.Add(("redis", o => { o.Store = StoreKind.Redis; o.Redis = redis; o.RedisKeyPrefix = redisPrefix; }));
else
    Console.WriteLine("redis: skipped (STARWAKE_TEST_REDIS is not set)");

try
{
    foreach (var (name, configure) in stores)
    {
        var app = LeaderboardServer.Build(
            ["--urls", "http://127.0.0.1:0"],
            o =>
            {
                configure(o);
                // One option sets both limits, so --permits raises or lowers them together.
                o.PermitsPerAddress = options.PermitsPerAddress;
                o.PermitsPerTicket = options.PermitsPerAddress;
            },
            builder => builder.Logging.SetMinimumLevel(LogLevel.Warning));
        await using (app)
        {
            // Seeding goes straight to the store before the server listens, so it is not part of
            // the measured time.
            await BoardSeeder.SeedAsync(app.Services.GetRequiredService<ILeaderboardStore>(), options.Seed, TimeSpan.FromMinutes(10));
            await app.StartAsync();
            // Port 0 is replaced by the real one only once the app has started, so the address is
            // read after StartAsync. Single requires exactly one bound URL.
            var address = new Uri(app.Urls.Single().TrimEnd('/') + "/");
            // The board figure is the planned size: a seed of 1000 with 4000 players is shown as
            // 5000, even if the cap stops some of them.
            Console.WriteLine(await LoadRun.RunAsync(name, options.Seed + options.Players, address, options));
            await app.StopAsync();
        }
    }
}
finally
{
    if (!string.IsNullOrEmpty(redis))
    {
        using var connection = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis);
        // Single expects the connection to have one server endpoint. Keys are walked in pages of
        // 1000 and deleted one by one.
        foreach (var key in connection.GetServers().Single().Keys(pattern: redisPrefix + "*", pageSize: 1000))
            await connection.GetDatabase().KeyDeleteAsync(key);
    }

    Directory.Delete(dataDir, recursive: true);
}

return 0;
