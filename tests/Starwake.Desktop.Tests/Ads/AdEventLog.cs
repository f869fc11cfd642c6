/*
 * Turns the events of an ad into an ordered list of names that a test can compare. Watch
 * subscribes to the ad, each handler calls Add, and Names and ThreadIds copy out what has arrived
 * so far.
 */
using System.Collections.Concurrent;
using Starwake.Game.Services.Ads;

namespace Starwake.Desktop.Tests.Ads;

/// <summary>Records the events of house ads with the thread each arrived on.</summary>
internal sealed class AdEventLog
{
    /// <summary>
    /// Concurrent because events may arrive on different threads; the queue keeps arrival order, so
    /// index n in Names and ThreadIds is the same event.
    /// </summary>
    private readonly ConcurrentQueue<(string Name, int ThreadId)> _events = new();

    public IReadOnlyList<string> Names => _events.Select(e => e.Name).ToList();

    public IReadOnlyList<int> ThreadIds => _events.Select(e => e.ThreadId).ToList();

    /// <summary>
    /// Handlers run on the thread that raises the event, so the id recorded is the raiser's.
    /// </summary>
    public void Add(string name) => _events.Enqueue((name, Environment.CurrentManagedThreadId));

    public T Watch<T>(T ad) where T : class
    {
        switch (ad)
        {
            case IInterstitialAd i:
                i.Loaded += () => Add("loaded");
                i.FailedToLoad += e => Add("failed to load: " + e.Message);
                i.Opening += () => Add("opening");
                i.ImpressionRecorded += () => Add("impression");
                i.FailedToShow += e => Add("failed to show: " + e.Message);
                i.Closed += () => Add("closed");
                break;
            case IRewardedAd r:
                r.Loaded += () => Add("loaded");
                r.FailedToLoad += e => Add("failed to load: " + e.Message);
                r.Opening += () => Add("opening");
                r.ImpressionRecorded += () => Add("impression");
                r.FailedToShow += e => Add("failed to show: " + e.Message);
                r.UserEarnedReward += _ => Add("reward");
                r.Closed += () => Add("closed");
                break;
            case IBannerAd b:
                b.Loaded += () => Add("loaded");
                b.FailedToLoad += e => Add("failed to load: " + e.Message);
                break;
        }
        // Returned so that creation and watching fit in one expression.
        return ad;
    }
}
