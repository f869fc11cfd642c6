namespace Starwake.Engine.UI;

/// <summary>A background image for a screen or group; a nine-slice by default so rounded panels stretch cleanly.</summary>
public sealed class Panel : Image
{
    public Panel() => NineSlice = true;
}
