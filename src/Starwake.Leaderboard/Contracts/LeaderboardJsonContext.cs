using System.Text.Json;
using System.Text.Json.Serialization;

namespace Starwake.Leaderboard.Contracts;

/// <summary>Source-generated JSON metadata for the wire contract (camelCase, web defaults).</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameResponse))]
[JsonSerializable(typeof(PlayerStatistic[]))]
[JsonSerializable(typeof(List<PlayerStatistic>))]
[JsonSerializable(typeof(StatisticsResponse))]
[JsonSerializable(typeof(LeaderboardResponse))]
[JsonSerializable(typeof(LeaderboardProblem))]
[JsonSerializable(typeof(RunResponse))]
public sealed partial class LeaderboardJsonContext : JsonSerializerContext;
