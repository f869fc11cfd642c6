namespace Starwake.Leaderboard.Stores;

/// <summary>Why a display name was refused.</summary>
public enum DisplayNameProblem
{
    Missing,
    TooShort,
    TooLong,
    ForbiddenCharacter,
    Malformed,
    NoVisibleCharacter,
}
