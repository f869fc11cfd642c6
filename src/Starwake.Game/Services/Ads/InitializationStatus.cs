/*
 * Immutable result that a network passes to the Initialize callback: a readiness flag and a
 * describing text.
 */
namespace Starwake.Game.Services.Ads;

/// <summary>The outcome of the network's start-up.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(bool ready, string description)
    {
        Ready = ready;
        Description = description;
    }

    public bool Ready { get; }

    public string Description { get; }
}
