namespace Starwake.Game.Services.Ads;

/// <summary>What every ad load asks for: a set of keywords.</summary>
public sealed class AdRequest
{
    public AdRequest(IEnumerable<string> keywords) => Keywords = keywords.ToArray();

    public IReadOnlyList<string> Keywords { get; }
}
