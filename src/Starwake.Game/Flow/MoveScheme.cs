namespace Starwake.Game.Flow;

/// <summary>Values stored under "Move". Any non-zero value shows the touch marks in the options.</summary>
public static class MoveScheme
{
    public const int Direct = 0;
    public const int Touch = 1;
}
