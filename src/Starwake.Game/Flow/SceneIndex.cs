namespace Starwake.Game.Flow;

/// <summary>Build indices of the three scenes.</summary>
public static class SceneIndex
{
    public const int Splash = 0;
    public const int Loading = 1;
    public const int Game = 2;
}
