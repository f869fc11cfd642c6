namespace Starwake.Game.Replays;

/// <summary>How a recorded run ended.</summary>
public enum RunEnd : byte
{
    /// <summary>The ship was shot down and the game-over screen opened.</summary>
    GameOver = 1,
    /// <summary>The Classic wave table was played to its end.</summary>
    Win = 2,
}
