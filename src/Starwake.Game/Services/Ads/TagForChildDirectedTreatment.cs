namespace Starwake.Game.Services.Ads;

/// <summary>Whether ad requests are to be treated as directed at children.</summary>
public enum TagForChildDirectedTreatment
{
    Unspecified,
    False,
    True,
}
