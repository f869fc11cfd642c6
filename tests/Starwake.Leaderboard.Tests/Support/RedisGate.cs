using Xunit.Abstractions;
using Xunit.Sdk;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>
/// Where the Redis tests find their server. Without STARWAKE_TEST_REDIS they are skipped
/// (visibly) on a developer's machine, and they run and fail under CI=true.
/// </summary>
public static class RedisGate
{
    public const string Variable = "STARWAKE_TEST_REDIS";

    public static string? Address => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } address ? address : null;

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? SkipReason => Address is null && !IsCi
        ? $"Redis tests need {Variable}=HOST:PORT (e.g. 127.0.0.1:6391)."
        : null;

    /// <summary>The address, or a failure that says why there is none (only reached under CI).</summary>
    public static string RequireAddress() =>
        Address ?? throw new InvalidOperationException($"{Variable} is not set, but CI=true requires the Redis tests to run.");

    internal static string? SkipReasonFor(ITestMethod method) =>
        method.TestClass.Class.ToRuntimeType().IsDefined(typeof(RequiresRedisAttribute), inherit: true) ? SkipReason : null;
}
