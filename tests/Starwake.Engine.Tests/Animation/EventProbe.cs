/*
 * Stores each call with the world clock at that moment, so tests can check the count and timing of
 * events.
 */
namespace Starwake.Engine.Tests.Animation;

/// <summary>Receives animation events and records when they arrive.</summary>
internal sealed class EventProbe : Component
{
    public readonly List<(string Name, float Time, object? Arg)> Calls = new();
    public bool DeactivateOnFinish;

    /// <summary>
    /// Private, unlike the other two: an event must reach it all the same.
    /// </summary>
    private void Mark() => Calls.Add((nameof(Mark), Time.Now, null));

    public void Damage(float amount) => Calls.Add((nameof(Damage), Time.Now, amount));

    public void Finish()
    {
        Calls.Add((nameof(Finish), Time.Now, null));
        if (DeactivateOnFinish) Entity.SetActive(false);
    }
}
