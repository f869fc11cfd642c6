namespace Starwake.Engine.Routines;

/// <summary>
/// A routine step (an <see cref="System.Collections.IEnumerator"/> yielded or started as a routine) that is told when
/// its routine is stopped before the step ended, for instance to go back to a pool: the scheduler never resumes it
/// afterwards. Not called for a step that ran to its end.
/// </summary>
public interface IStoppableStep
{
    /// <summary>The routine holding this step was stopped; the scheduler has let go of it.</summary>
    void OnRoutineStopped();
}
