using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Showcase;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Showcase;

/// <summary>What happened while one stage was on show.</summary>
internal sealed class StageRecord
{
    public required int Index { get; init; }
    public required ShowcaseStage Stage { get; init; }
    public int FlyingAtEntry { get; set; }
    public int Frames { get; set; }
    public int MaxFlying { get; set; }
    public List<(Entity Bullet, string Tag, Vec3 At, float Angle, int Frame)> Fired { get; } = new();
}

/// <summary>
/// A headless world at 60 frames per second running one showcase, recording each stage's fired bullets (through
/// the pattern subsystem's observer) and its peak of bullets in flight.
/// </summary>
internal sealed class ShowcaseRig
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly CaptureLogSink Log = new();
    public readonly ShowcaseDirector Director;
    public readonly List<StageRecord> Records = new();

    public ShowcaseRig(Func<World, ShowcaseDirector> build)
    {
        World = new World(new WorldOptions
        {
            Seed = 5,
            RethrowHookExceptions = true,
            Prefs = PrefStore.InMemory(),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        World.Log.AddSink(Log);
        Host = new HeadlessHost(World, Dt);
        PatternWorld.Of(World).ShotObserver = (b, _, angle) =>
            Current?.Fired.Add((b.Entity, b.Entity.Tag, b.Entity.Position, angle, Current.Frames));
        Director = build(World);
        Director.StageEntered += i => Records.Add(new StageRecord
        {
            Index = i,
            Stage = Director.Stages[i],
            FlyingAtEntry = ShotPatternKit.FlyingBulletCount(World),
        });
    }

    public StageRecord? Current => Records.Count > 0 ? Records[^1] : null;

    /// <summary>Called after every frame the rig steps.</summary>
    public Action? AfterStep { get; set; }

    public void Step()
    {
        Host.Step();
        if (Current is { } r)
        {
            r.Frames++;
            r.MaxFlying = Math.Max(r.MaxFlying, ShotPatternKit.FlyingBulletCount(World));
        }
        AfterStep?.Invoke();
    }

    /// <summary>Steps until the director has wrapped round once (every stage shown), within a bound.</summary>
    public void RunOneLap()
    {
        float total = Director.Stages.Sum(s => s.Duration);
        int limit = (int)MathF.Ceiling((total + 5f) / Dt);
        for (int i = 0; i < limit && Director.Laps == 0; i++) Step();
        Assert.Equal(1, Director.Laps);
    }

    /// <summary>Steps until the stage at <paramref name="index"/> is on show and then <paramref name="seconds"/> more.</summary>
    public void RunInto(int index, float seconds)
    {
        int limit = (int)(200f / Dt);
        for (int i = 0; i < limit && Director.Index != index; i++) Step();
        Assert.Equal(index, Director.Index);
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Warnings and errors logged (a misconfigured pattern warns "Cannot shot ...").</summary>
    public List<string> Complaints => Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();
}
