using System.Net;
using System.Security.Cryptography;

namespace Starwake.LeaderboardLoad;

/// <summary>
/// One virtual player of the fault run. It remembers only what the server acknowledged (a 200):
/// its account, every ticket it was given, and the best score the server answered with.
/// </summary>
internal sealed class FaultPlayer(int index, Uri server)
{
    // A fresh login now and then, so tickets are written under the kills too.
    private const int SubmissionsPerTicket = 10;

    public int Index { get; } = index;

    public string DeviceId { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    public Uri Server { get; set; } = server;

    public string? PlayerId { get; private set; }

    public string? Ticket { get; private set; }

    public List<string> AcknowledgedTickets { get; } = [];

    public HashSet<string> LostTickets { get; } = [];

    public int AcknowledgedBest { get; private set; }

    public int AcknowledgedSubmissions { get; private set; }

    /// <summary>Answers whose best was below one acknowledged earlier: a best lost while the run went on.</summary>
    public int BestsSeenLost { get; private set; }

    /// <summary>Logins that found a different player for this device: the account was lost and made again.</summary>
    public int AccountsSeenLost { get; private set; }

    public async Task PlayAsync(HttpClient http, CancellationToken stop)
    {
        try
        {
            await LoopAsync(http, stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopped mid-request: that request was not acknowledged, so it is not counted.
        }
    }

    private async Task LoopAsync(HttpClient http, CancellationToken stop)
    {
        var random = new Random(Index);
        var sinceLogin = 0;
        while (!stop.IsCancellationRequested)
        {
            if (Ticket is null || sinceLogin >= SubmissionsPerTicket)
            {
                var (status, login) = await RawApi.LoginAsync(http, Server, DeviceId, create: true, stop).ConfigureAwait(false);
                if (status != HttpStatusCode.OK || login is null)
                {
                    await Pause(stop).ConfigureAwait(false);
                    continue;
                }

                if (PlayerId is not null && login.PlayerId != PlayerId)
                    AccountsSeenLost++;
                PlayerId = login.PlayerId;
                Ticket = login.SessionTicket;
                AcknowledgedTickets.Add(Ticket);
                sinceLogin = 0;
            }

            var value = AcknowledgedBest + random.Next(1, 1000);
            var (submitted, best) = await RawApi.SubmitAsync(http, Server, Ticket, value, stop).ConfigureAwait(false);
            if (submitted == HttpStatusCode.OK && best is { } answered)
            {
                if (answered < AcknowledgedBest)
                    BestsSeenLost++;
                AcknowledgedBest = Math.Max(AcknowledgedBest, answered);
                AcknowledgedSubmissions++;
                sinceLogin++;
            }
            else if (submitted == HttpStatusCode.Unauthorized)
            {
                // A ticket the server acknowledged is no longer known.
                LostTickets.Add(Ticket);
                Ticket = null;
            }
            else
            {
                await Pause(stop).ConfigureAwait(false);
            }
        }
    }

    private static async Task Pause(CancellationToken stop)
    {
        try
        {
            await Task.Delay(50, stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }
}
