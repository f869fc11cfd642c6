using Starwake.Game.Services.Ads;

namespace Starwake.Desktop.Ads;

/// <summary>What our three ad kinds share: loading on the network's thread, the loaded flag, destruction.</summary>
public abstract class HouseAd
{
    private volatile bool _loaded;
    private volatile bool _destroyed;

    private protected HouseAd(HouseAdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    private protected HouseAdNetwork Network { get; }

    public string AdUnitId { get; }

    public bool IsLoaded => _loaded && !_destroyed;

    public bool IsDestroyed => _destroyed;

    public void Load(AdRequest request)
    {
        if (_destroyed) return;
        _loaded = false;
        Network.ScheduleLoad(this);
    }

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
    }

    /// <summary>On the network's thread, when the load delay has passed.</summary>
    internal void FinishLoad(string? error)
    {
        if (_destroyed) return;
        if (error == null)
        {
            _loaded = true;
            RaiseLoaded();
        }
        else
        {
            RaiseFailedToLoad(new AdError(error));
        }
    }

    /// <summary>A shown ad is used up; false when there is nothing loaded to show.</summary>
    internal bool TakeForShow()
    {
        if (!IsLoaded) return false;
        _loaded = false;
        return true;
    }

    private protected abstract void RaiseLoaded();

    private protected abstract void RaiseFailedToLoad(AdError error);
}
