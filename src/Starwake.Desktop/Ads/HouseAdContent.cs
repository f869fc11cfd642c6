using Starwake.Engine;

namespace Starwake.Desktop.Ads;

/// <summary>What a house card says: a tip or a mode to try, with a sprite from the atlas drawn at <see cref="IconSize"/>.</summary>
public sealed record HouseAdContent(string Kicker, string Title, string Body, string IconSprite, Vec2 IconSize);
