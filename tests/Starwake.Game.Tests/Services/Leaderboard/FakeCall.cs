namespace Starwake.Game.Tests.Services.Leaderboard;

/// <summary>One request to <see cref="FakeLeaderboardClient"/>; its answer completes on a thread of its own.</summary>
internal sealed class FakeCall(string method, string argument, Action complete)
{
    private int _released;

    public string Method { get; } = method;

    public string Argument { get; } = argument;

    public bool Released => _released != 0;

    /// <summary>Completes the answer on a new thread and returns once it has been completed.</summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        var thread = new Thread(() => complete()) { IsBackground = true, Name = "fake leaderboard answer" };
        thread.Start();
        thread.Join();
    }

    public override string ToString() => $"{Method}({Argument})";
}
