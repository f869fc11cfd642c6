namespace Starwake.Leaderboard.Tests.Support;

/// <summary>Marks a test class whose [StoreFact]/[StoreTheory] tests need Redis.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RequiresRedisAttribute : Attribute;
