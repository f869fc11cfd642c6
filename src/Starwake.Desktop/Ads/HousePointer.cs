using Starwake.Engine;

namespace Starwake.Desktop.Ads;

/// <summary>The pointer as the host read it this frame: button held, position in canvas units (1080 × 1920, y up).</summary>
public readonly record struct HousePointer(bool Held, Vec2 Position);
