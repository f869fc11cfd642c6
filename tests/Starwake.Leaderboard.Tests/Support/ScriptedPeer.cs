using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>
/// A loopback TCP listener the test controls: for each connection it reads the request head, then runs the
/// test's script on the raw stream (send headers and stall, send forever, …). Counts every byte it sends.
/// </summary>
public sealed class ScriptedPeer : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<ScriptedPeer, Stream, CancellationToken, Task> script;
    private readonly TaskCompletionSource<Exception?> firstEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task accepting;
    private long bytesSent;

    public ScriptedPeer(Func<ScriptedPeer, Stream, CancellationToken, Task> script)
    {
        this.script = script;
        listener.Start();
        Url = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        accepting = Task.Run(AcceptAsync);
    }

    public Uri Url { get; }

    /// <summary>Bytes written to clients so far, headers included.</summary>
    public long BytesSent => Interlocked.Read(ref bytesSent);

    /// <summary>
    /// Completes when the first connection's script ends: null when it ran out, else what stopped it
    /// (an <see cref="IOException"/> when the client hung up).
    /// </summary>
    public Task<Exception?> FirstConnectionEnded => firstEnded.Task;

    /// <summary>Writes <paramref name="bytes"/> and counts them.</summary>
    public async Task SendAsync(Stream stream, ReadOnlyMemory<byte> bytes, CancellationToken cancellationToken)
    {
        await stream.WriteAsync(bytes, cancellationToken);
        await stream.FlushAsync(cancellationToken);
        Interlocked.Add(ref bytesSent, bytes.Length);
    }

    /// <summary>Reads and drops whatever the client sends until it hangs up.</summary>
    public static async Task WaitForHangUpAsync(Stream stream, CancellationToken cancellationToken)
    {
        var buffer = new byte[4096];
        while (await stream.ReadAsync(buffer, cancellationToken) > 0)
        {
        }
    }

    public Task SendAsync(Stream stream, string text, CancellationToken cancellationToken) =>
        SendAsync(stream, Encoding.ASCII.GetBytes(text), cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        try
        {
            await accepting;
        }
        catch (Exception)
        {
            // The listener was stopped under the accept.
        }

        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient connection;
            try
            {
                connection = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(connection));
        }
    }

    private async Task ServeAsync(TcpClient connection)
    {
        Exception? ended = null;
        using (connection)
        {
            try
            {
                var stream = connection.GetStream();
                await ReadHeadAsync(stream, stop.Token);
                await script(this, stream, stop.Token);
            }
            catch (Exception e)
            {
                ended = e;
            }
        }

        firstEnded.TrySetResult(ended);
    }

    // Reads up to the blank line that ends the request head; the body, if any, is left unread.
    private static async Task ReadHeadAsync(Stream stream, CancellationToken cancellationToken)
    {
        var last = new Queue<byte>(4);
        var one = new byte[1];
        while (true)
        {
            if (await stream.ReadAsync(one, cancellationToken) == 0)
                throw new IOException("The client closed the connection before its request head ended.");
            last.Enqueue(one[0]);
            if (last.Count > 4)
                last.Dequeue();
            if (last.Count == 4 && last.SequenceEqual("\r\n\r\n"u8.ToArray()))
                return;
        }
    }
}
