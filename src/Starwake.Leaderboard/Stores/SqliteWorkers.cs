using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// SQLite has no asynchronous I/O (the provider's async methods run synchronously), so the store's
/// work runs here instead: one writer thread (SQLite takes one writer at a time anyway, so writes
/// queue in memory instead of spinning on the file lock) and a few reader threads (WAL readers
/// never wait for the writer), each with its own open connection. Callers await a task and never
/// hold a thread-pool thread while SQLite works.
/// </summary>
internal sealed class SqliteWorkers : IDisposable
{
    private readonly Channel<WorkItem> writes = Channel.CreateUnbounded<WorkItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Channel<WorkItem> reads = Channel.CreateUnbounded<WorkItem>();
    private readonly List<Thread> threads = [];
    private readonly Func<SqliteConnection> open;

    public SqliteWorkers(Func<SqliteConnection> open, int readers)
    {
        this.open = open;
        threads.Add(Start("starwake-sqlite-writer", writes.Reader));
        for (var i = 0; i < readers; i++)
            threads.Add(Start($"starwake-sqlite-reader-{i}", reads.Reader));
    }

    public Task<T> WriteAsync<T>(Func<SqliteConnection, T> work, CancellationToken cancellationToken) => Enqueue(writes, work, cancellationToken);

    public Task<T> ReadAsync<T>(Func<SqliteConnection, T> work, CancellationToken cancellationToken) => Enqueue(reads, work, cancellationToken);

    public void Dispose()
    {
        writes.Writer.TryComplete();
        reads.Writer.TryComplete();
        foreach (var thread in threads)
            thread.Join(TimeSpan.FromSeconds(30));
    }

    private static Task<T> Enqueue<T>(Channel<WorkItem> channel, Func<SqliteConnection, T> work, CancellationToken cancellationToken)
    {
        var item = new WorkItem<T>(work, cancellationToken);
        if (!channel.Writer.TryWrite(item))
            throw new ObjectDisposedException(nameof(SqliteLeaderboardStore));
        return item.Task;
    }

    private Thread Start(string name, ChannelReader<WorkItem> queue)
    {
        var thread = new Thread(() => Run(queue)) { IsBackground = true, Name = name };
        thread.Start();
        return thread;
    }

    private void Run(ChannelReader<WorkItem> queue)
    {
        SqliteConnection? connection = null;
        try
        {
            while (queue.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                while (queue.TryRead(out var item))
                {
                    if (item.IsCancelled)
                    {
                        item.Cancel();
                        continue;
                    }

                    try
                    {
                        connection ??= open();
                        item.Run(connection);
                    }
                    catch (Exception e)
                    {
                        item.Fail(e);
                        // After a failure below the rules (file gone, disk error) the next item gets a fresh connection.
                        if (e is not LeaderboardValidationException and not LeaderboardNotFoundException)
                        {
                            connection?.Dispose();
                            connection = null;
                        }
                    }
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private abstract class WorkItem
    {
        public abstract bool IsCancelled { get; }

        public abstract void Run(SqliteConnection connection);

        public abstract void Fail(Exception error);

        public abstract void Cancel();
    }

    private sealed class WorkItem<T>(Func<SqliteConnection, T> work, CancellationToken cancellationToken) : WorkItem
    {
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<T> Task => completion.Task;

        public override bool IsCancelled => cancellationToken.IsCancellationRequested;

        public override void Run(SqliteConnection connection) => completion.TrySetResult(work(connection));

        public override void Fail(Exception error) => completion.TrySetException(error);

        public override void Cancel() => completion.TrySetCanceled(cancellationToken);
    }
}
