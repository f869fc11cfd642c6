namespace Starwake.Engine.UI;

/// <summary>Where a fill starts: the left edge (horizontal), the bottom edge (vertical) or 12 o'clock going clockwise (radial).</summary>
public enum ImageFillOrigin
{
    /// <summary>Left for horizontal fills, bottom for vertical fills, top clockwise for radial fills.</summary>
    Default,
}
