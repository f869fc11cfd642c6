using System.Text.Json;
using System.Text.Json.Serialization;
using Starwake.Leaderboard.Contracts;

namespace Starwake.Leaderboard.Server;

/// <summary>
/// How request bodies are read: exactly the documented camelCase keys (case-sensitive), numbers as
/// JSON numbers only, no unknown or repeated keys, and the required fields present. Anything else
/// is a 400, so a client bug shows at once instead of being read as something it did not mean.
/// </summary>
[JsonSourceGenerationOptions(
    JsonSerializerDefaults.Web,
    PropertyNameCaseInsensitive = false,
    NumberHandling = JsonNumberHandling.Strict,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false,
    ReadCommentHandling = JsonCommentHandling.Disallow,
    AllowTrailingCommas = false)]
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(List<PlayerStatistic>))]
internal sealed partial class RequestJsonContext : JsonSerializerContext;
