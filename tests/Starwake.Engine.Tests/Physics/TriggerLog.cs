using Starwake.Engine.Physics;

namespace Starwake.Engine.Tests.Physics;

/// <summary>Records every trigger contact a component hears as "entity&lt;other entity" into a shared list.</summary>
internal sealed class TriggerLog : Component
{
    public TriggerLog(List<string> lines, string? label = null)
    {
        Lines = lines;
        Label = label;
    }

    public List<string> Lines { get; }
    public string? Label { get; }
    public Action<Collider2D>? OnHit { get; set; }

    public override void OnTriggerEnter(Collider2D other)
    {
        Lines.Add($"{Label ?? Entity.Name}<{other.Entity.Name}");
        OnHit?.Invoke(other);
    }
}
