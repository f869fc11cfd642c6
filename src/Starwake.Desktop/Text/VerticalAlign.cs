/*
 * Three choices of vertical placement, where Top is the default (0).
 */
namespace Starwake.Desktop.Text;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
