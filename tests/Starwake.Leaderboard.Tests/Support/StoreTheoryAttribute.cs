using Xunit.Sdk;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>A contract theory; skipped for a [RequiresRedis] class when Redis is not configured.</summary>
[XunitTestCaseDiscoverer("Starwake.Leaderboard.Tests.Support.StoreTheoryDiscoverer", "Starwake.Leaderboard.Tests")]
public sealed class StoreTheoryAttribute : TheoryAttribute;
