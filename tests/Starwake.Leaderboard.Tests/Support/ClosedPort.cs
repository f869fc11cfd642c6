using System.Net;
using System.Net.Sockets;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>A loopback port that nothing listens on: connections are refused at once.</summary>
public static class ClosedPort
{
    public static int Find()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static Uri Url() => new($"http://127.0.0.1:{Find()}/");
}
