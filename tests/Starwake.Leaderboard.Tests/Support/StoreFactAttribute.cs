using Xunit.Sdk;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>A contract fact; skipped for a [RequiresRedis] class when Redis is not configured.</summary>
[XunitTestCaseDiscoverer("Starwake.Leaderboard.Tests.Support.StoreFactDiscoverer", "Starwake.Leaderboard.Tests")]
public sealed class StoreFactAttribute : FactAttribute;
