using BenchmarkDotNet.Attributes;

namespace Starwake.Bench.Patterns;

/// <summary>
/// Frames of the bullet-pattern scene (see <see cref="PatternWorkload"/>), reported per frame. Goal: under 2 ms per
/// frame on one core with 10,000 live bullets, and nothing allocated per frame in steady state.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PatternBenchmarks
{
    public const int FramesPerOperation = 60;

    private PatternWorkload? _workload;

    [Params(10_000)]
    public int Bullets { get; set; }

    /// <summary>Bullets carry their sprite renderers, so each frame also builds the draw list.</summary>
    [Params(false, true)]
    public bool Sprites { get; set; }

    /// <summary>The shooters also run looping controllers with timed n-way, spiral and random patterns.</summary>
    [Params(false, true)]
    public bool TimedPatterns { get; set; }

    [GlobalSetup]
    public void Setup() => _workload = new PatternWorkload(Bullets, Sprites, TimedPatterns);

    [Benchmark(OperationsPerInvoke = FramesPerOperation)]
    public int Frame()
    {
        var w = _workload!;
        for (int i = 0; i < FramesPerOperation; i++) w.Frame();
        return w.Flying;
    }
}
