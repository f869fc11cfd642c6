namespace Starwake.Engine.UI;

/// <summary>Half an em per character and no sprite sizes: what the UI uses until a host supplies real metrics.</summary>
public sealed class EstimatedUiMetrics : IUiMetrics
{
    public static readonly EstimatedUiMetrics Instance = new();

    public float MeasureText(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;

    public bool TryGetSpriteSize(string spriteId, out Vec2 size)
    {
        size = default;
        return false;
    }
}
