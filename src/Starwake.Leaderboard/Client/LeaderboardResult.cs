/*
 * Carries a request's outcome; the private constructor leaves Success and Failure as the ways to
 * make one, and IsSuccess must be checked before Value or Error is used.
 */
using System.Diagnostics.CodeAnalysis;

namespace Starwake.Leaderboard.Client;

/// <summary>Either a value or an error; requests answer with this instead of throwing.</summary>
public sealed class LeaderboardResult<T>
{
    private LeaderboardResult(T? value, LeaderboardError? error)
    {
        Value = value;
        Error = error;
    }

    [MemberNotNullWhen(true, nameof(Value))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool IsSuccess => Error is null;

    public T? Value { get; }

    public LeaderboardError? Error { get; }

    /// <summary>
    /// Pass a non-null value: IsSuccess tests only Error, yet promises the compiler that Value is
    /// set.
    /// </summary>
    public static LeaderboardResult<T> Success(T value) => new(value, null);

    /// <summary>
    /// For a value type such as int, Value becomes 0 here, not null.
    /// </summary>
    public static LeaderboardResult<T> Failure(LeaderboardError error) => new(default, error);

    public override string ToString() => IsSuccess ? $"Success: {Value}" : $"Failure: {Error.Report}";
}
