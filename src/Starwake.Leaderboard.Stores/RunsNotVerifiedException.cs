namespace Starwake.Leaderboard.Stores;

/// <summary>This service was set up without a run verifier, so it takes no runs (503).</summary>
public sealed class RunsNotVerifiedException()
    : Exception("This leaderboard does not verify recorded runs.");
