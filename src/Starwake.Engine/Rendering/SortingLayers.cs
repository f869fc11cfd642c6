namespace Starwake.Engine.Rendering;

/// <summary>Named sorting layers; any int works, these leave room between them.</summary>
public static class SortingLayers
{
    public const int Background = 0;
    public const int Default = 10;
    public const int Effects = 20;
    public const int Foreground = 30;
}
