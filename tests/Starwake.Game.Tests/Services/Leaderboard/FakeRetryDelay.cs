using Starwake.Game.Services.Leaderboard;

namespace Starwake.Game.Tests.Services.Leaderboard;

/// <summary>
/// Retry waits the test ends itself: each wait is recorded and completes only on <see cref="ReleaseAll"/>, on the
/// test's thread, so no test sleeps and none races a timer.
/// </summary>
internal sealed class FakeRetryDelay : IRetryDelay
{
    private readonly Lock _gate = new();
    private readonly List<TimeSpan> _asked = new();
    private readonly List<TaskCompletionSource> _waiting = new();

    /// <summary>Every wait asked for, in order.</summary>
    public IReadOnlyList<TimeSpan> Asked
    {
        get { lock (_gate) return _asked.ToList(); }
    }

    /// <summary>Waits not released yet.</summary>
    public int Waiting
    {
        get { lock (_gate) return _waiting.Count; }
    }

    public Task WaitAsync(TimeSpan delay, CancellationToken cancellationToken)
    {
        // Completions run on the releasing thread, so a released retry is already counted by the manager when
        // ReleaseAll returns.
        var wait = new TaskCompletionSource();
        cancellationToken.Register(() => wait.TrySetCanceled(cancellationToken));
        lock (_gate)
        {
            _asked.Add(delay);
            _waiting.Add(wait);
        }

        return wait.Task;
    }

    /// <summary>Ends every wait asked for so far; returns how many.</summary>
    public int ReleaseAll()
    {
        List<TaskCompletionSource> due;
        lock (_gate)
        {
            due = _waiting.ToList();
            _waiting.Clear();
        }

        foreach (var wait in due) wait.TrySetResult();
        return due.Count;
    }
}
