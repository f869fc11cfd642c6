namespace Starwake.Desktop.Sound;

/// <summary>One clip's render split into steps, so loading can spread the work over frames.</summary>
internal abstract class ClipJob
{
    public abstract string Id { get; }

    /// <summary>Number of <see cref="Step"/> calls needed to finish.</summary>
    public abstract int StepCount { get; }

    public abstract int StepsDone { get; }

    public bool IsComplete => StepsDone >= StepCount;

    /// <summary>Does one unit of work; returns true once the clip is complete.</summary>
    public abstract bool Step();

    /// <summary>The finished clip; throws while steps remain.</summary>
    public abstract SoundClip Result { get; }
}
