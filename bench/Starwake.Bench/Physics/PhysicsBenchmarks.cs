using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Starwake.Bench.Physics;

/// <summary>
/// Trigger physics side by side: N moving trigger bullets against M static targets, <see cref="StepsPerOperation"/>
/// fixed steps per operation (bullets turn back first, so the workload stays steady). Aether.Physics2D is the baseline;
/// the engine's goal is at most a tenth of its time with nothing allocated; the raw loop is the floor. Three
/// processes per case: on this kind of machine one process can run the same code up to twice as fast as the next
/// (where its arrays land in memory), so a single launch says little about a ratio.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 3, warmupCount: 2, iterationCount: 6)]
public class PhysicsBenchmarks
{
    public const int StepsPerOperation = 10;

    private AetherTriggerSim? _aether;
    private EngineTriggerSim? _engine;
    private RawTriggerSim? _raw;

    [Params(1_000, 10_000, 100_000)]
    public int Bullets { get; set; }

    [Params(16, 256)]
    public int Targets { get; set; }

    private PhysicsWorkload Workload() => new(Bullets, Targets);

    [GlobalSetup(Target = nameof(Aether))]
    public void SetupAether()
    {
        _aether = new AetherTriggerSim(Workload());
        _aether.Run(StepsPerOperation);
    }

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        _engine = new EngineTriggerSim(Workload());
        _engine.Run(StepsPerOperation); // every buffer reaches its size before measuring
    }

    [GlobalSetup(Target = nameof(RawLoop))]
    public void SetupRaw()
    {
        _raw = new RawTriggerSim(Workload());
        _raw.Run(StepsPerOperation);
    }

    [Benchmark(Baseline = true)]
    public int Aether()
    {
        _aether!.Run(StepsPerOperation);
        return _aether.Hits;
    }

    [Benchmark]
    public int Engine()
    {
        _engine!.Run(StepsPerOperation);
        return _engine.Hits;
    }

    [Benchmark]
    public int RawLoop()
    {
        _raw!.Run(StepsPerOperation);
        return _raw.Hits;
    }
}
