namespace Starwake.Leaderboard.Tests.Support;

/// <summary>A fact that needs Redis: skipped visibly when STARWAKE_TEST_REDIS is missing outside CI.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisGate.SkipReason is { } reason)
            Skip = reason;
    }
}
