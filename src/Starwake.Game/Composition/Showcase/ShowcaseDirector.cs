using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Showcase;

/// <summary>
/// Plays a list of <see cref="ShowcaseStage"/>s one after another on scaled game time, from the last back to the
/// first, for ever. Right or Space skips ahead, Left goes back. Routines started on the director belong to the
/// current stage: they are stopped when it ends.
/// </summary>
public sealed class ShowcaseDirector : Component
{
    private bool _started;

    /// <summary>The stages, in order.</summary>
    public List<ShowcaseStage> Stages { get; } = new();

    /// <summary>Stage played first.</summary>
    public int StartStage { get; set; }

    /// <summary>Index of the stage on show; -1 before the first frame.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>Seconds the current stage has been on show.</summary>
    public float StageTime { get; private set; }

    /// <summary>Times the list wrapped round from its last stage to its first.</summary>
    public int Laps { get; private set; }

    /// <summary>Number of families (one more than the highest group).</summary>
    public int GroupCount => Stages.Count == 0 ? 0 : Stages.Max(s => s.Group) + 1;

    /// <summary>The stage on show, or null before the first frame.</summary>
    public ShowcaseStage? Current => Index >= 0 && Index < Stages.Count ? Stages[Index] : null;

    /// <summary>Raised with the index of every stage as it begins, before the stage's Enter runs.</summary>
    public event Action<int>? StageEntered;

    /// <summary>Index of the first stage of family <paramref name="group"/>, or -1 when there is none.</summary>
    public int FirstStageOf(int group) => Stages.FindIndex(s => s.Group == group);

    public override void Start()
    {
        if (Stages.Count == 0) return;
        _started = true;
        Begin(Math.Clamp(StartStage, 0, Stages.Count - 1));
    }

    public override void Update()
    {
        if (!_started) return;
        var input = World.Input;
        if (input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.Space)) { Next(); return; }
        if (input.IsKeyDown(Key.Left)) { Previous(); return; }
        StageTime += Time.DeltaTime;
        if (StageTime >= Stages[Index].Duration) Next();
    }

    /// <summary>Ends the current stage and begins the following one (the first after the last).</summary>
    public void Next()
    {
        if (!_started) return;
        int next = Index + 1;
        if (next >= Stages.Count) { next = 0; Laps++; }
        Switch(next);
    }

    /// <summary>Ends the current stage and begins the one before it (the last before the first).</summary>
    public void Previous()
    {
        if (!_started) return;
        Switch(Index == 0 ? Stages.Count - 1 : Index - 1);
    }

    /// <summary>Ends the current stage and begins stage <paramref name="index"/> (clamped to the list).</summary>
    public void GoTo(int index)
    {
        if (!_started) return;
        Switch(Math.Clamp(index, 0, Stages.Count - 1));
    }

    private void Switch(int index)
    {
        Stages[Index].Exit?.Invoke(this);
        StopAllRoutines();
        Begin(index);
    }

    private void Begin(int index)
    {
        Index = index;
        StageTime = 0f;
        StageEntered?.Invoke(index);
        Stages[index].Enter?.Invoke(this);
    }
}
