using System.Globalization;
using StackExchange.Redis;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// The store in Redis, for several server instances sharing one board.
/// Keys (all under the prefix):
/// <c>acct:{sha256(customId)}</c> → player id;
/// <c>ticket:{sha256(ticket)}</c> → "playerId|expiresAtMs" (with a Redis TTL as well);
/// <c>names</c> hash player id → display name;
/// <c>board:{name}</c> sorted set and <c>board:{name}:m</c> hash player id → its member;
/// <c>board:{name}:r</c> hash player id → the verified run behind the player's best (boards of runs only);
/// <c>run:{runId}</c> hash of a run and <c>player:{playerId}:runs</c> list of the player's runs, newest first.
/// Ordering: the sorted-set score is the negated value, and the member is
/// "{achievedAtMs, 15 digits}|{playerId}". Redis orders equal scores by member bytes, so an
/// ascending range gives best value first, then earliest, then lowest player id — the same
/// order as the SQLite store. Updates run in one Lua script so they are atomic.
/// </summary>
public sealed partial class RedisLeaderboardStore : ILeaderboardStore
{
    // ARGV[4] is the run behind the value, or "" for a plain statistic.
    private const string SubmitScript = """
        local old = redis.call('HGET', KEYS[2], ARGV[1])
        local value = tonumber(ARGV[2])
        if old then
          local score = redis.call('ZSCORE', KEYS[1], old)
          if score and -tonumber(score) >= value then
            return -tonumber(score)
          end
          redis.call('ZREM', KEYS[1], old)
        end
        redis.call('ZADD', KEYS[1], -value, ARGV[3])
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
        if ARGV[4] == '' then
          redis.call('HDEL', KEYS[3], ARGV[1])
        else
          redis.call('HSET', KEYS[3], ARGV[1], ARGV[4])
        end
        return value
        """;

    // Returns {start, member1, score1, member2, score2, ...}.
    private const string AroundScript = """
        local total = redis.call('ZCARD', KEYS[1])
        local count = math.min(tonumber(ARGV[2]), total)
        if count == 0 then return {0} end
        local start = 0
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        if member then
          local rank = redis.call('ZRANK', KEYS[1], member)
          if rank then start = rank - math.floor((count - 1) / 2) end
        end
        if start > total - count then start = total - count end
        if start < 0 then start = 0 end
        local rows = redis.call('ZRANGE', KEYS[1], start, start + count - 1, 'WITHSCORES')
        table.insert(rows, 1, start)
        return rows
        """;

    private readonly IConnectionMultiplexer connection;
    private readonly bool ownsConnection;
    private readonly string prefix;
    private readonly LeaderboardStoreOptions options;

    public RedisLeaderboardStore(IConnectionMultiplexer connection, string keyPrefix = "starwake:", LeaderboardStoreOptions? options = null, bool ownsConnection = false)
    {
        this.connection = connection;
        this.ownsConnection = ownsConnection;
        prefix = keyPrefix;
        this.options = options ?? new LeaderboardStoreOptions();
    }

    public string KeyPrefix => prefix;

    /// <summary>The connection, shared with whatever else the server keeps in the same Redis (its rate limits).</summary>
    public IConnectionMultiplexer Connection => connection;

    /// <summary>Connects to "host:port" (StackExchange.Redis configuration). Keeps retrying in the background when Redis is down.</summary>
    public static RedisLeaderboardStore Connect(string configuration, string keyPrefix = "starwake:", LeaderboardStoreOptions? options = null)
    {
        var config = ConfigurationOptions.Parse(configuration);
        config.AbortOnConnectFail = false;
        config.ConnectTimeout = 5000;
        return new RedisLeaderboardStore(ConnectionMultiplexer.Connect(config), keyPrefix, options, ownsConnection: true);
    }

    private IDatabase Db => connection.GetDatabase();

    public async Task<PlayerAccount?> GetOrCreateAccountAsync(string customId, bool createAccount, CancellationToken cancellationToken = default)
    {
        var key = Key("acct:" + Secrets.HashHex(customId));
        string? playerId = await Db.StringGetAsync(key).ConfigureAwait(false);
        var created = false;
        if (playerId is null && createAccount)
        {
            var candidate = Secrets.NewPlayerId();
            if (await Db.StringSetAsync(key, candidate, when: When.NotExists).ConfigureAwait(false))
            {
                playerId = candidate;
                created = true;
            }
            else
            {
                // Another login for the same device won the race.
                playerId = await Db.StringGetAsync(key).ConfigureAwait(false);
            }
        }

        if (playerId is null)
            return null;
        var name = created ? null : await GetDisplayNameAsync(playerId, cancellationToken).ConfigureAwait(false);
        return new PlayerAccount(playerId, created, name);
    }

    public async Task<IssuedTicket> IssueTicketAsync(string playerId, CancellationToken cancellationToken = default)
    {
        var ticket = Secrets.NewTicket();
        var expires = options.Time.GetUtcNow() + options.TicketLifetime;
        var value = playerId + "|" + expires.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        await Db.StringSetAsync(Key("ticket:" + Secrets.HashHex(ticket)), value, options.TicketLifetime).ConfigureAwait(false);
        return new IssuedTicket(ticket, playerId, expires);
    }

    public async Task<string?> ValidateTicketAsync(string ticket, CancellationToken cancellationToken = default)
    {
        if (!Secrets.LooksLikeTicket(ticket))
            return null;
        string? value = await Db.StringGetAsync(Key("ticket:" + Secrets.HashHex(ticket))).ConfigureAwait(false);
        if (value is null)
            return null;
        var bar = value.LastIndexOf('|');
        if (bar <= 0 || !long.TryParse(value.AsSpan(bar + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var expiresMs))
            return null;
        // The injected clock decides; the Redis TTL only cleans up.
        return options.Time.GetUtcNow().ToUnixTimeMilliseconds() < expiresMs ? value[..bar] : null;
    }

    public async Task<string?> GetDisplayNameAsync(string playerId, CancellationToken cancellationToken = default) =>
        await Db.HashGetAsync(Key("names"), playerId).ConfigureAwait(false);

    public async Task<string> SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancellationToken = default)
    {
        var normalized = DisplayNameRules.Normalize(displayName);
        await Db.HashSetAsync(Key("names"), playerId, normalized).ConfigureAwait(false);
        return normalized;
    }

    public Task<int> SubmitStatisticAsync(string statisticName, string playerId, int value, CancellationToken cancellationToken = default) =>
        OfferBestAsync(statisticName, playerId, value, options.Time.GetUtcNow().ToUnixTimeMilliseconds(), runId: null);

    private async Task<int> OfferBestAsync(string board, string playerId, int value, long nowMs, string? runId)
    {
        var member = nowMs.ToString("D15", CultureInfo.InvariantCulture) + "|" + playerId;
        var result = await Db.ScriptEvaluateAsync(
            SubmitScript,
            [BoardKey(board), MembersKey(board), RunsKey(board)],
            [playerId, value, member, runId ?? ""]).ConfigureAwait(false);
        return (int)result;
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetTopAsync(string statisticName, int start, int max, CancellationToken cancellationToken = default)
    {
        if (max <= 0)
            return [];
        var rows = await Db.SortedSetRangeByRankWithScoresAsync(BoardKey(statisticName), start, (long)start + max - 1).ConfigureAwait(false);
        var members = rows.Select(r => (Member: (string)r.Element!, r.Score)).ToList();
        return await ToEntriesAsync(statisticName, start, members).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetAroundPlayerAsync(string statisticName, string playerId, int max, CancellationToken cancellationToken = default)
    {
        if (max <= 0)
            return [];
        var result = (RedisResult[])(await Db.ScriptEvaluateAsync(
            AroundScript,
            [BoardKey(statisticName), MembersKey(statisticName)],
            [playerId, max]).ConfigureAwait(false))!;
        var start = (int)result[0];
        var members = new List<(string Member, double Score)>();
        for (var i = 1; i + 1 < result.Length; i += 2)
            members.Add(((string)result[i]!, double.Parse((string)result[i + 1]!, CultureInfo.InvariantCulture)));
        return await ToEntriesAsync(statisticName, start, members).ConfigureAwait(false);
    }

    public async Task<bool> IsHealthyAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            if (!connection.IsConnected)
                return false;
            await Db.PingAsync().WaitAsync(TimeSpan.FromSeconds(2), cancellationToken).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (ownsConnection)
            connection.Dispose();
    }

    private async Task<IReadOnlyList<LeaderboardEntry>> ToEntriesAsync(string board, int start, List<(string Member, double Score)> rows)
    {
        if (rows.Count == 0)
            return [];
        var ids = rows.Select(r => r.Member[(r.Member.IndexOf('|') + 1)..]).ToArray();
        var keys = ids.Select(id => (RedisValue)id).ToArray();
        var namesRead = Db.HashGetAsync(Key("names"), keys);
        var runsRead = RunModes.IsMode(board) ? Db.HashGetAsync(RunsKey(board), keys) : Task.FromResult(new RedisValue[ids.Length]);
        var names = await namesRead.ConfigureAwait(false);
        var runs = await runsRead.ConfigureAwait(false);
        var entries = new List<LeaderboardEntry>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            entries.Add(new LeaderboardEntry
            {
                Position = start + i,
                PlayerId = ids[i],
                DisplayName = names[i].IsNull ? null : (string)names[i]!,
                Value = (int)-rows[i].Score,
                // Only entries of verified runs carry the run and its date; the plain boards answer as they always have.
                RunId = runs[i].IsNull ? null : (string)runs[i]!,
                AchievedAt = runs[i].IsNull ? null : DateTimeOffset.FromUnixTimeMilliseconds(AchievedMs(rows[i].Member)),
            });
        }

        return entries;
    }

    private RedisKey Key(string name) => prefix + name;

    // The braces make both keys of a board hash to the same cluster slot, as the scripts need.
    private RedisKey BoardKey(string statistic) => prefix + "board:{" + statistic + "}";

    private RedisKey MembersKey(string statistic) => prefix + "board:{" + statistic + "}:m";

    private RedisKey RunsKey(string statistic) => prefix + "board:{" + statistic + "}:r";

    private static long AchievedMs(string member) => long.Parse(member.AsSpan(0, member.IndexOf('|')), NumberStyles.None, CultureInfo.InvariantCulture);
}
