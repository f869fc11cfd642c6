namespace Starwake.Engine.UI;

/// <summary>A readability effect drawn beneath a text: a drop shadow or a four-way outline.</summary>
public enum TextEffect
{
    None,
    Shadow,
    Outline,
}
