using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// SQLite has no asynchronous I/O (the provider's async methods run synchronously), so the store's
/// work runs here instead: one writer thread and a few reader threads (WAL readers never wait for
/// the writer), each with its own open connection. Callers await a task and never hold a
/// thread-pool thread while SQLite works.
/// <para>
/// SQLite takes one writer at a time anyway, so writes queue in memory, and the writer commits
/// what has queued up together: one transaction for up to <see cref="MaxBatch"/> writes, each in a
/// savepoint of its own so one refused write undoes only itself. No write is answered before the
/// transaction holding it has committed.
/// </para>
/// </summary>
internal sealed class SqliteWorkers : IDisposable
{
    public const int MaxBatch = 64;

    private readonly Channel<WorkItem> writes = Channel.CreateUnbounded<WorkItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Channel<WorkItem> reads = Channel.CreateUnbounded<WorkItem>();
    private readonly List<Thread> threads = [];
    private readonly Func<SqliteConnection> open;

    public SqliteWorkers(Func<SqliteConnection> open, int readers)
    {
        this.open = open;
        threads.Add(Start("starwake-sqlite-writer", () => RunWriter(writes.Reader)));
        for (var i = 0; i < readers; i++)
            threads.Add(Start($"starwake-sqlite-reader-{i}", () => RunReader(reads.Reader)));
    }

    /// <summary>Runs <paramref name="work"/> inside the writer's transaction (it must not begin one itself).</summary>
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

    // Refusals by the rules leave the connection as it was; anything else gets a fresh one next time.
    private static bool KeepsConnection(Exception e) => e is LeaderboardValidationException or LeaderboardNotFoundException;

    private static Thread Start(string name, Action run)
    {
        var thread = new Thread(() => run()) { IsBackground = true, Name = name };
        thread.Start();
        return thread;
    }

    private void RunReader(ChannelReader<WorkItem> queue)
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
                        item.Execute(connection);
                    }
                    catch (Exception e)
                    {
                        item.Failed(e);
                    }

                    if (item.Error is { } error && !KeepsConnection(error))
                    {
                        connection?.Dispose();
                        connection = null;
                    }

                    item.Complete();
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private void RunWriter(ChannelReader<WorkItem> queue)
    {
        SqliteConnection? connection = null;
        var batch = new List<WorkItem>(MaxBatch);
        try
        {
            while (queue.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && queue.TryRead(out var item))
                {
                    if (item.IsCancelled)
                        item.Cancel();
                    else
                        batch.Add(item);
                }

                if (batch.Count == 0)
                    continue;
                try
                {
                    connection ??= open();
                    using var transaction = connection.BeginTransaction();
                    foreach (var item in batch)
                    {
                        transaction.Save("item");
                        item.Execute(connection);
                        if (item.Error is null)
                        {
                            transaction.Release("item");
                        }
                        else
                        {
                            transaction.Rollback("item");
                            transaction.Release("item");
                        }
                    }

                    transaction.Commit();
                }
                catch (Exception e)
                {
                    // The transaction did not commit: nothing of the batch was kept.
                    foreach (var item in batch)
                        item.Failed(e);
                    connection?.Dispose();
                    connection = null;
                }

                foreach (var item in batch)
                    item.Complete();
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

        public Exception? Error { get; protected set; }

        /// <summary>Runs the work and keeps its result or its exception; the caller hears of it at <see cref="Complete"/>.</summary>
        public abstract void Execute(SqliteConnection connection);

        public void Failed(Exception error) => Error = error;

        public abstract void Complete();

        public abstract void Cancel();
    }

    private sealed class WorkItem<T>(Func<SqliteConnection, T> work, CancellationToken cancellationToken) : WorkItem
    {
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;

        public Task<T> Task => completion.Task;

        public override bool IsCancelled => cancellationToken.IsCancellationRequested;

        public override void Execute(SqliteConnection connection)
        {
            try
            {
                result = work(connection);
            }
            catch (Exception e)
            {
                Error = e;
            }
        }

        public override void Complete()
        {
            if (Error is { } error)
                completion.TrySetException(error);
            else
                completion.TrySetResult(result!);
        }

        public override void Cancel() => completion.TrySetCanceled(cancellationToken);
    }
}
