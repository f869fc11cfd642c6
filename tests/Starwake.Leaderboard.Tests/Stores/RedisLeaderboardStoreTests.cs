/*
 * Runs the LeaderboardStoreContract checks against a live Redis server and adds a test of key
 * naming. Open builds stores over one shared connection and a random key prefix. Keys scans the
 * server for that prefix, and the naming test, the text dump and the cleanup in Dispose work from
 * what it finds.
 */
using System.Text;
using StackExchange.Redis;
using Starwake.Leaderboard.Stores;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Stores;

[RequiresRedis]
public sealed class RedisLeaderboardStoreTests : LeaderboardStoreContract
{
    private readonly ConnectionMultiplexer redis = ConnectionMultiplexer.Connect(RedisGate.RequireAddress());

    // Each test has its own keys, so parallel runs and earlier runs never meet.
    private readonly string prefix = $"starwake-test:{Guid.NewGuid():N}:";

    public override void Dispose()
    {
        // The keys have to be deleted while the connection is still open, so the multiplexer is
        // disposed last.
        base.Dispose();
        var database = redis.GetDatabase();
        foreach (var key in Keys())
            database.KeyDelete(key);
        redis.Dispose();
    }

    [StoreFact]
    public async Task KeysStayUnderTheirPrefix()
    {
        using var store = new RedisLeaderboardStore(redis, prefix);
        var player = (await store.GetOrCreateAccountAsync(NewDeviceId(), createAccount: true))!.PlayerId;
        await store.SubmitStatisticAsync("Score", player, 1);

        // Assert.All passes on an empty list, so this check is what proves that the store wrote
        // under the prefix.
        Assert.NotEmpty(Keys());
        Assert.All(Keys(), key => Assert.StartsWith(prefix, (string)key!, StringComparison.Ordinal));
    }

    protected override ILeaderboardStore Open(LeaderboardStoreOptions options) => new RedisLeaderboardStore(redis, prefix, options);

    protected override async Task<string> DumpStoredTextAsync()
    {
        var database = redis.GetDatabase();
        var text = new StringBuilder();
        foreach (var key in Keys())
        {
            text.Append((string)key!).Append('\n');
            var type = await database.KeyTypeAsync(key);
            // Redis answers a read command meant for another key type with an error, so the type
            // picks the command.
            switch (type)
            {
                case RedisType.String:
                    text.Append((string?)await database.StringGetAsync(key)).Append('\n');
                    break;
                case RedisType.Hash:
                    foreach (var entry in await database.HashGetAllAsync(key))
                        text.Append((string?)entry.Name).Append('=').Append((string?)entry.Value).Append('\n');
                    break;
                case RedisType.SortedSet:
                    foreach (var entry in await database.SortedSetRangeByRankWithScoresAsync(key))
                        text.Append((string?)entry.Element).Append('=').Append(entry.Score).Append('\n');
                    break;
                default:
                    text.Append("unexpected type ").Append(type).Append('\n');
                    break;
            }
        }

        return text.ToString();
    }

    private List<RedisKey> Keys()
    {
        // A scan runs on one server, and Single throws unless the connection has exactly one
        // endpoint.
        var server = redis.GetServers().Single();
        // The page size is a hint for each scan step, not a limit on the result.
        return server.Keys(pattern: prefix + "*", pageSize: 1000).ToList();
    }
}
