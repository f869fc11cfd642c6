/*
 * Carries the counts from one store's fault run and prints them as one line; FaultProgram adds up
 * the three loss counts to decide whether the run failed.
 */
namespace Starwake.LeaderboardLoad;

/// <summary>What one store kept through the kills.</summary>
internal sealed record FaultReport(
    string Store,
    int Kills,
    int Players,
    int AcknowledgedSubmissions,
    int AcknowledgedTickets,
    int MissingBests,
    int TicketsLost,
    int AccountsLost,
    TimeSpan Elapsed)
{
    public int AcknowledgedWrites => AcknowledgedSubmissions + AcknowledgedTickets;

    /// <summary>
    /// Fixed widths keep the lines of several stores aligned: 5 kills prints as two spaces and a 5.
    /// </summary>
    public override string ToString() =>
        $"fault {Store,-16} kills {Kills,3}  acknowledged writes {AcknowledgedWrites,6} (submissions {AcknowledgedSubmissions}, logins {AcknowledgedTickets})  " +
        $"players {Players}  missing best scores {MissingBests}  tickets lost {TicketsLost}  accounts lost {AccountsLost}  in {Elapsed.TotalSeconds:0.0} s";
}
