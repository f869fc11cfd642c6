using Starwake.Engine;
using Starwake.Game.Services.Ads;

namespace Starwake.Desktop.Tests.Ads;

/// <summary>Stands in for the ship: records each revival and its thread.</summary>
internal sealed class RevivableProbe : Component, IRevivable
{
    public List<int> RevivalThreads { get; } = new();

    public void HoiSinh(bool ok)
    {
        if (ok) RevivalThreads.Add(Environment.CurrentManagedThreadId);
    }
}
