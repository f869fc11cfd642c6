using Starwake.Desktop.Art;

namespace Starwake.Desktop.Tests.Art;

/// <summary>Bakes the game's atlas once for all tests in this class.</summary>
public sealed class BakedAtlasFixture
{
    public Atlas Atlas { get; } = AtlasBaker.BakeAll(ArtCatalog.All);
}
