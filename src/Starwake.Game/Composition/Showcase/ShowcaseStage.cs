using Starwake.Game.Content;

namespace Starwake.Game.Composition.Showcase;

/// <summary>
/// One stage of a showcase: what the caption says about it, how long it lasts and what it switches on and off.
/// Stages of one family (a group) share <see cref="Title"/> and <see cref="Detail"/>.
/// </summary>
public sealed class ShowcaseStage
{
    /// <summary>Big caption line: the family or topic ("Fans", "Shield").</summary>
    public required string Title { get; init; }

    /// <summary>What is on show right now (a pattern kind, a power-up call).</summary>
    public required string Name { get; init; }

    /// <summary>Small caption lines: the family's members, then after a line break a word on what happens.</summary>
    public string Detail { get; init; } = "";

    /// <summary>Seconds of scaled game time before the next stage.</summary>
    public float Duration { get; init; } = 3f;

    /// <summary>Family index (0-based); stages of one family follow each other.</summary>
    public int Group { get; init; }

    /// <summary>Called when the stage begins, after the previous one ended.</summary>
    public Action<ShowcaseDirector>? Enter { get; init; }

    /// <summary>Called when the stage ends, before the director's routines are stopped.</summary>
    public Action<ShowcaseDirector>? Exit { get; init; }

    /// <summary>A live line under the picture (counts, levels), read every frame; null for none.</summary>
    public Func<string>? Status { get; init; }
}
