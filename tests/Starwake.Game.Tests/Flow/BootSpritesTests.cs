/*
 * Loads the splash and the loading scene as the game registers them and compares the sprites on
 * their images with the declared lists. Used sprites must be declared by the scene, and declared
 * ones must be in GameScenes.BootSprites.
 */
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.UI;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Flow;

namespace Starwake.Game.Tests.Flow;

public sealed class BootSpritesTests
{
    [Theory]
    [InlineData(SceneIndex.Splash)]
    [InlineData(SceneIndex.Loading)]
    public void A_boot_scene_draws_only_the_sprites_it_declares(int scene)
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowHookExceptions = true });
        new GameScenes().Register(world);
        world.Scenes.LoadScene(scene);
        new HeadlessHost(world).Step();

        var declared = scene == SceneIndex.Splash ? SplashScene.Sprites : LoadingScene.Sprites;
        // Inactive images count too, since they may be shown later, and OfType drops images
        // without a sprite id.
        var used = world.FindComponents<Image>(includeInactive: true).Select(i => i.SpriteId).OfType<string>().Distinct().ToList();
        // Assert.All passes on an empty list, so this keeps a scene that built no images from
        // passing unnoticed.
        Assert.NotEmpty(used);
        Assert.All(used, id => Assert.Contains(id, declared));
        Assert.All(declared, id => Assert.Contains(id, GameScenes.BootSprites));
    }
}
