using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Rendering;
using Starwake.Engine.Tweens;
using Starwake.Game.Enemies;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Waves;

using Starwake.Game.Session;

namespace Starwake.Game.Tests;

/// <summary>
/// The real game booted headless as the game boots it: the loading scene, then the game scene with the real ship,
/// spawners, templates and screens. A test may register its own assets (a wave table) before the boot.
/// </summary>
internal sealed class RealGame
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly CaptureLogSink Log = new();

    public RealGame(int seed = 21, bool rethrow = true, Action<World>? beforeBoot = null, PrefStore? prefs = null, GameScenes? scenes = null)
    {
        World = new World(new WorldOptions
        {
            Seed = seed,
            RethrowHookExceptions = rethrow,
            Prefs = prefs ?? PrefStore.InMemory(),
            ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        World.Log.AddSink(Log);
        beforeBoot?.Invoke(World);
        (scenes ?? new GameScenes()).Register(World);
        Host = GameScenes.BootHeadless(World);
    }

    public UIManager Ui => GameSession.Of(World).Screens!;
    public PlaneController Ship => (PlaneController)Ui.player!;
    public GenEnemy Left => (GenEnemy)Ui.genEnemy_Left!;
    public GenEnemy Right => (GenEnemy)Ui.genEnemy_Right!;
    public Manager Manager => GameSession.Of(World).Manager!;

    /// <summary>Presses Classic (or Freestyle) on the main menu and steps until the ship is in play.</summary>
    public RealGame StartRun(bool classic = true)
    {
        if (classic) Ui.PressedButtonClassic();
        else Ui.PressedButtonFreestyle();
        if (!Host.StepUntil(() => Ship.Entity.ActiveSelf && Ship.CanController, 6f))
            throw new InvalidOperationException("the run never started");
        return this;
    }

    public static bool Shown(Entity? e) => e is { ActiveInHierarchy: true };

    /// <summary>Stops both spawners and clears the field, so a test can place its own enemies in a quiet run.</summary>
    public RealGame QuietField()
    {
        Right.Entity.SetActive(false);
        Left.Entity.SetActive(false);
        Ui.ClearField();
        Host.Step();
        return this;
    }

    /// <summary>The spawners' common parent: enemies placed under it count as the field's enemies.</summary>
    public Entity EnemyParent => Left.Entity.Parent!;

    /// <summary>
    /// An enemy of the real Classic templates (index into <see cref="EnemyTemplates.Classic"/>), taken from the entity
    /// pool under the spawners' parent and held still at <paramref name="position"/> (its own flight is stopped).
    /// </summary>
    public EnemyController PlaceEnemy(int classicIndex, Vec3 position, float? hp = null)
    {
        var e = World.Pool.Spawn(Left.enemy[classicIndex]!, position, EnemyParent);
        Tween.Kill(e);
        e.Position = position;
        var enemy = e.GetComponent<EnemyController>()!;
        if (hp is { } h) enemy._Hp = h;
        return enemy;
    }

    /// <summary>The screen point (pixels) of a world point.</summary>
    public Vec2 ScreenOf(Vec2 worldPoint)
    {
        var s = Camera.Of(World).WorldToScreen(new Vec3(worldPoint.X, worldPoint.Y, 0f));
        return new Vec2(s.X, s.Y);
    }
}
