using Starwake.Engine;
using Starwake.Engine.UI;

namespace Starwake.Desktop.Text;

/// <summary>The UI's measures, with the window's own answer to which characters its font draws.</summary>
public sealed class DrawableUiMetrics(IUiMetrics inner, Func<int, bool> canDraw) : IUiMetrics
{
    public float MeasureText(ReadOnlySpan<char> text, float fontSize) => inner.MeasureText(text, fontSize);

    public bool TryGetSpriteSize(string spriteId, out Vec2 size) => inner.TryGetSpriteSize(spriteId, out size);

    public float LineHeight => inner.LineHeight;

    public bool CanDraw(int codepoint) => canDraw(codepoint);
}
