/*
 * Components and worlds shared by the engine tests. A Recorder writes its hooks to a journal that
 * several recorders can share, which gives one order across entities; FixedUpdate is only counted.
 */
using Starwake.Engine;

namespace Starwake.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public required List<string> Journal { get; init; }
    public string Id { get; init; } = "r";
    public Action<Recorder>? OnAwake { get; init; }
    public int Updates;
    public int FixedUpdates;

    /// <summary>
    /// The journal line comes first, so it is kept even if the callback throws.
    /// </summary>
    public override void Awake() { Journal.Add($"{Id}.Awake"); OnAwake?.Invoke(this); }
    public override void OnEnable() => Journal.Add($"{Id}.OnEnable");
    public override void Start() => Journal.Add($"{Id}.Start");
    public override void Update() { Updates++; Journal.Add($"{Id}.Update"); }
    public override void FixedUpdate() => FixedUpdates++;
    public override void OnDisable() => Journal.Add($"{Id}.OnDisable");
    public override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
}

internal static class TestWorlds
{
    /// <summary>
    /// Rethrowing makes an exception inside a hook fail the test instead of ending up in the log.
    /// </summary>
    public static World New(int seed = 1) => new(new WorldOptions { Seed = seed, RethrowHookExceptions = true });
}
