using Starwake.Engine;
using Starwake.Game.Services.Ads;

namespace Starwake.Game.Tests.Services.Ads;

/// <summary>Stands in for the ship: records each revival and the thread it ran on.</summary>
internal sealed class RevivableStub : Component, IRevivable
{
    public List<(bool Ok, int ThreadId)> Calls { get; } = new();

    public void HoiSinh(bool ok) => Calls.Add((ok, Environment.CurrentManagedThreadId));
}
