namespace Starwake.Game.Flow;

/// <summary>The leaderboard calls made by the screens and the main menu buttons.</summary>
public interface ILeaderboardHook
{
    /// <summary>Submits the score; a submission that cannot be sent fails silently.</summary>
    void SendLeaderboard(int score);

    /// <summary>Shows the leaderboard panel with the top entries (the menu's leaderboard button).</summary>
    void GetLeadboard();

    /// <summary>Quits the application (the menu's quit button).</summary>
    void GameExit();
}
