namespace Starwake.Leaderboard.Tests.Support;

/// <summary>A fact that needs Chromium: skipped visibly when it is missing outside CI.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (HeadlessChromium.SkipReason is { } reason)
            Skip = reason;
    }
}
