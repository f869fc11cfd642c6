namespace Starwake.Game.Flow;

/// <summary>Values stored under "Mode".</summary>
public static class GameMode
{
    public const int Classic = 0;
    public const int Freestyle = 1;
}
