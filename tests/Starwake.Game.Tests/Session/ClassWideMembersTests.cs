/*
 * Checks that static members such as Manager.Instance and Manager.isShowVideo reach the session of
 * the world registered last, while GameSession.Of(world) keeps answering for each world on its
 * own. The statics are shared by the whole process, so a world registered by another test between
 * two lines here would change their answers. That is why the collection turns parallel running
 * off.
 */
using Starwake.Engine;
using Starwake.Engine.Storage;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Services.Leaderboard;
using Starwake.Game.Session;

namespace Starwake.Game.Tests.Session;

/// <summary>The class-wide members read the session that registered last in the process, so they run alone.</summary>
[CollectionDefinition(nameof(ClassWideMembersTests), DisableParallelization = true)]
public sealed class ClassWideMembersCollection;

[Collection(nameof(ClassWideMembersTests))]
public sealed class ClassWideMembersTests
{
    private static World NewWorld() => new(new WorldOptions { Seed = 5, RethrowHookExceptions = true, Prefs = PrefStore.InMemory() });

    [Fact]
    public void The_class_wide_members_forward_to_the_session_that_registered_last()
    {
        var first = NewWorld();
        var firstManager = first.CreateEntity("Manager").AddComponent(new Manager());
        // No frame has been stepped yet, so adding the component is enough to register the
        // manager.
        Assert.Same(firstManager, Manager.Instance);

        var second = NewWorld();
        var manager = second.CreateEntity("Manager").AddComponent(new Manager());
        var ui = second.CreateEntity("UIManager").AddComponent(new UIManager());
        var ship = second.CreateEntity("Player").AddComponent(new PlaneController());
        // The second world takes over the statics although the first is still alive.
        Assert.Same(manager, Manager.Instance);
        Assert.Same(ui, UIManager.Instance);
        Assert.Same(ship, PlaneController.Instance);
        Assert.Same(GameSession.Of(second).Manager, Manager.Instance);

        // Written through the static and read through both sessions: only the second may change.
        // Setting it back to false shows that the forwarding works both ways.
        Manager.isShowVideo = true;
        Assert.True(GameSession.Of(second).IsShowVideo);
        Assert.False(GameSession.Of(first).IsShowVideo);
        Manager.isShowVideo = false;
        Assert.False(GameSession.Of(second).IsShowVideo);

        // The ship is destroyed and one frame stepped before looking. After that both the static
        // and the session must give null, not the destroyed ship, and the first world keeps its
        // manager.
        ship.Entity.Destroy();
        new Engine.Hosting.HeadlessHost(second).Step();
        Assert.Null(PlaneController.Instance);
        Assert.Null(GameSession.Of(second).Ship);
        Assert.Same(firstManager, GameSession.Of(first).Manager);
    }

    [Fact]
    public void The_leaderboard_forwarder_follows_its_session()
    {
        var world = NewWorld();
        var board = world.CreateEntity("Leaderboard").AddComponent(new LeaderboardManager { surviveSceneChange = false });
        // The board is looked up only after one stepped frame, unlike the manager in the test
        // above.
        new Engine.Hosting.HeadlessHost(world).Step();
        Assert.Same(board, GameSession.Of(world).Leaderboard);
        Assert.Same(board, LeaderboardManager.Instance);
    }
}
