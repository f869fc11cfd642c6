namespace Starwake.LeaderboardLoad;

/// <summary>The figures of one run. Requests the tool cancelled itself at its time cap are counted apart: they are not errors.</summary>
internal sealed record LoadReport(string Store, int Board, int Requests, int Errors, int Cancelled, TimeSpan Elapsed, double P50Ms, double P99Ms, double MaxMs, bool TimedOut)
{
    public double RequestsPerSecond => Requests / Elapsed.TotalSeconds;

    public override string ToString() =>
        $"{Store,-7} board {Board,7}  requests {Requests,6}  errors {Errors,4}  cancelled at cap {Cancelled,4}  {RequestsPerSecond,8:0} req/s  p50 {P50Ms,7:0.00} ms  p99 {P99Ms,7:0.00} ms  max {MaxMs,7:0.0} ms  in {Elapsed.TotalSeconds:0.0} s{(TimedOut ? "  (time cap reached)" : "")}";
}
