/*
 * Selects how TextLayout offsets each line within the alignment width.
 */
namespace Starwake.Desktop.Text;

public enum HorizontalAlign
{
    Left,
    Centre,
    Right,
}
