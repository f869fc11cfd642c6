namespace Starwake.Engine.UI;

/// <summary>
/// What the UI needs to know about the renderer's fonts and sprites: text widths (to place an input field's caret)
/// and sprite sizes (to preserve an image's aspect). The desktop host supplies its own; the default estimates.
/// </summary>
public interface IUiMetrics
{
    /// <summary>Width in canvas units of one line of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    float MeasureText(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Native size of a sprite (any unit, only the ratio is used); false when unknown.</summary>
    bool TryGetSpriteSize(string spriteId, out Vec2 size);

    /// <summary>Height of one line relative to the font size.</summary>
    float LineHeight => 1.15f;

    /// <summary>
    /// True when the renderer's font draws <paramref name="codepoint"/> itself rather than a stand-in. The default
    /// answers for printable ASCII and the Latin-1 supplement, the set every host font has.
    /// </summary>
    bool CanDraw(int codepoint) => codepoint is >= 0x20 and < 0x7F or >= 0xA0 and < 0x100;
}
