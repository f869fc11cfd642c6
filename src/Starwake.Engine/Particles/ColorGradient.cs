namespace Starwake.Engine.Particles;

/// <summary>A colour that goes linearly from <see cref="Start"/> to <see cref="End"/> (alpha included) over a particle's life.</summary>
public readonly record struct ColorGradient(Color Start, Color End)
{
    /// <summary>White throughout.</summary>
    public static ColorGradient White => new(Color.White, Color.White);

    /// <summary>From <paramref name="color"/> to the same colour fully transparent.</summary>
    public static ColorGradient FadeOut(Color color) => new(color, color.WithAlpha(0f));

    public Color Evaluate(float t) => Color.Lerp(Start, End, t);
}
