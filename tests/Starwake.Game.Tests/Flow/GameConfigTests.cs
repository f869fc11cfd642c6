/*
 * Checks how GameConfig builds its store addresses and identification line from the package name,
 * and how Load reads the asset back or falls back to the defaults when it is broken or missing.
 */
using Starwake.Engine.Assets;
using Starwake.Game.Content;

namespace Starwake.Game.Tests.Flow;

public sealed class GameConfigTests
{
    [Theory]
    [InlineData("com.starwake.shooter", "com.starwake.shooter")]
    [InlineData("  com.starwake.shooter \t", "com.starwake.shooter")]
    [InlineData("", "")]
    public void Store_addresses_end_with_the_trimmed_package_name(string package, string expectedTail)
    {
        var config = new GameConfig { PackageName = package, Version = "2.3.4" };
        Assert.Equal(GameConfig.pathRate + expectedTail, config.UrlRate);
        Assert.Equal(GameConfig.pathMore + expectedTail, config.UrlMore);
        Assert.DoesNotContain(" ", config.UrlRate);
        Assert.EndsWith("id=", GameConfig.pathRate);
        // An empty package keeps the separating space, so that row expects " 2.3.4".
        Assert.Equal(expectedTail + " 2.3.4", config.IdentificationLine);
    }

    [Fact]
    public void The_asset_round_trips_and_a_broken_asset_falls_back_to_the_defaults()
    {
        var assets = new AssetStore(null);
        var written = new GameConfig { isConfig = true, PackageName = "org.example.game", ID_FULL = "full-1", TrackingId = "t-9" };
        assets.Register(GameConfig.AssetName, written.ToJson());

        var read = GameConfig.Load(assets);
        Assert.True(read.isConfig);
        Assert.Equal("org.example.game", read.PackageName);
        Assert.Equal("full-1", read.ID_FULL);
        Assert.Equal("t-9", read.TrackingId);

        // Registering under the same name replaces the good asset; Load must return the defaults
        // and not let the parse error out.
        assets.Register(GameConfig.AssetName, "{ not json");
        Assert.Equal(GameConfig.Default().PackageName, GameConfig.Load(assets).PackageName);
        // A new store with nothing registered has to give the same defaults.
        Assert.Equal(GameConfig.Default().UrlRate, GameConfig.Load(new AssetStore(null)).UrlRate);
    }
}
