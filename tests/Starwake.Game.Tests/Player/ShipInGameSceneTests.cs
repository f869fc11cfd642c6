/*
 * Plays a single Classic run through the scenes that GameScenes registers and boots headlessly,
 * from the main menu to the game over panel. The ship and the screens both come from the world's
 * GameSession, and the host supplies time and pointer input. Each stage builds on the state the
 * last one left, so the steps can't be reordered.
 */
using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Session;
using Starwake.Game.Content;

namespace Starwake.Game.Tests.Player;

public sealed class ShipInGameSceneTests
{
    [Fact]
    public void A_run_starts_plays_and_ends_through_the_real_screens()
    {
        var world = new World(new WorldOptions
        {
            Seed = 21, RethrowHookExceptions = true, Prefs = PrefStore.InMemory(),
            ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "Content"), // the game ships its wave table there
        });
        new GameScenes().Register(world);
        Assert.True(GameScenes.TryBootHeadless(world, out var host));

        var ship = GameSession.Of(world).Ship;
        Assert.NotNull(ship);
        Assert.Same(ship, GameSession.Of(world).Screens!.player);
        Assert.False(ship!.Entity.ActiveSelf); // hidden in the main menu

        var ui = GameSession.Of(world).Screens!;
        ui.PressedButtonClassic();
        // The button does not show the ship at once, so frames run until it appears, within a
        // limit of 4.
        Assert.True(host.StepUntil(() => ship.Entity.ActiveSelf, 4f));
        Assert.Equal(new Vec3(0f, ShipTuning.BirthY, 0f), ship.Entity.Position);
        Assert.Equal(10f, ship.preHP);

        host.StepSeconds(0.5f);
        Assert.NotEmpty(world.FindAllWithTag(PlaneController.PlayerBulletTag));

        // Direct steering is the default: the ship follows the finger.
        host.PointerPress(ShipRig.ScreenOf(world, new Vec2(1.5f, -2f)));
        host.StepSeconds(1f);
        Assert.Equal(1.5f, ship.Entity.Position.X, 2);
        // The ship settles DistanceToHand above the finger, which keeps it visible.
        Assert.Equal(-2f + ShipTuning.DistanceToHand, ship.Entity.Position.Y, 2);
        host.PointerRelease();

        ship.AddCoin(90);
        // A hit as large as the remaining health kills at once, while the panel follows only some
        // frames later.
        ship.OnHit(ship.preHP);
        Assert.False(ship.Entity.ActiveSelf);
        Assert.False(ui.gameOverPanel!.ActiveSelf);
        Assert.True(host.StepUntil(() => ui.gameOverPanel.ActiveSelf, 2f));
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.Equal("90", ui.scoreTextGameOverPanel!.Value);
    }
}
