/*
 * Registers the real scenes in a headless world, loads one of the first two and steps once, then
 * checks the sprite ids its images hold against GameScreen.BootSprites. A sprite newly used on
 * either screen must be added to that list.
 */
using Starwake.Desktop.Window;
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.UI;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;

namespace Starwake.Desktop.Tests.Host;

[Collection("DesktopSingletons")]
public class BootAtlasTests
{
    [Theory]
    [InlineData(SceneIndex.Splash)]
    [InlineData(SceneIndex.Loading)]
    public void The_boot_atlas_holds_every_sprite_the_first_screens_draw(int scene)
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        new GameScenes().Register(world);
        world.Scenes.LoadScene(scene);
        new HeadlessHost(world).Step();

        // Inactive images count as well, since a screen may show them later; OfType drops images
        // without a sprite id.
        var used = world.FindComponents<Image>(includeInactive: true).Select(i => i.SpriteId).OfType<string>().Distinct().ToList();
        Assert.NotEmpty(used);
        Assert.All(used, id => Assert.Contains(id, GameScreen.BootSprites));
    }
}

[CollectionDefinition("DesktopSingletons", DisableParallelization = true)]
public sealed class DesktopSingletonsCollection;
