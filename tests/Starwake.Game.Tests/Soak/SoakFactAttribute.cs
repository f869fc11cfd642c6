namespace Starwake.Game.Tests.Soak;

/// <summary>A long headless play test; skipped unless STARWAKE_SOAK=1.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("STARWAKE_SOAK") != "1")
            Skip = "Long soak run; set STARWAKE_SOAK=1 to play it.";
    }
}
