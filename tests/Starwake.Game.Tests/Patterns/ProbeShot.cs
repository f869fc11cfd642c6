using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Patterns;

/// <summary>A pattern that only records when a controller starts it.</summary>
internal sealed class ProbeShot : BaseShot
{
    public ProbeShot(string name, List<(string Name, float Time)> record)
    {
        Name = name;
        Record = record;
    }

    public string Name { get; }
    public List<(string Name, float Time)> Record { get; }

    public override void Shot() => Record.Add((Name, World.Time.Now));
}
