namespace Starwake.Game.Flow;

/// <summary>The screen-shake intensity option: off, half or full, and the factor each puts on a shake.</summary>
public static class ScreenShake
{
    public const int Off = 0;
    public const int Half = 1;
    public const int Full = 2;

    /// <summary>Factor on the shake radius; an unknown stored value counts as full.</summary>
    public static float Scale(int setting) => setting switch
    {
        Off => 0f,
        Half => 0.5f,
        _ => 1f,
    };

    /// <summary>The option's caption.</summary>
    public static string Name(int setting) => setting switch
    {
        Off => "OFF",
        Half => "HALF",
        _ => "FULL",
    };
}
