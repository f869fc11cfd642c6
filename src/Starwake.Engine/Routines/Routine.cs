using System.Collections;

namespace Starwake.Engine.Routines;

/// <summary>A running resumable step sequence owned by a component.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal double ResumeAt = double.NegativeInfinity;
    internal bool ResumeUnscaled;
    internal WaitUntil? Condition;
    internal Routine? Child;
    internal int LastStepFrame = -1;

    // Started without a handle (RoutineScheduler.Run): no one else holds it, so it is reused once it has ended.
    internal bool Reusable;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    // A spare record for the reusable list (RoutineScheduler.Prepare): ended, owned by no one until Reuse, with
    // room for steps nested as deep as the game's firing routines go (list, firing, wait).
    internal Routine()
    {
        Owner = null!;
        IsDone = true;
        Reusable = true;
        Stack.EnsureCapacity(8);
    }

    /// <summary>Makes an ended reusable routine a fresh one for <paramref name="body"/>.</summary>
    internal void Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        IsDone = false;
        ResumeAt = double.NegativeInfinity;
        ResumeUnscaled = false;
        Condition = null;
        Child = null;
        LastStepFrame = -1;
        Stack.Clear();
        Stack.Push(body);
    }

    public Component Owner { get; private set; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        DropSteps();
        Owner.Routines?.Remove(this);
    }

    /// <summary>Empties the step stack of a stopped routine, telling each step that asked to know.</summary>
    internal void DropSteps()
    {
        foreach (var step in Stack)
            if (step is IStoppableStep s) s.OnRoutineStopped();
        Stack.Clear();
    }
}
