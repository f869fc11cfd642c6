namespace Starwake.Game.Flow;

/// <summary>Device services without a device: records what the game asked for.</summary>
public sealed class HeadlessDeviceServices(string deviceId = "00000000000000000000000000000000") : IDeviceServices
{
    private readonly List<string> _opened = new();

    public string DeviceId { get; } = deviceId;

    /// <summary>Addresses passed to <see cref="OpenUrl"/>, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _opened;

    public int QuitCount { get; private set; }

    public void OpenUrl(string url) => _opened.Add(url);

    public void Quit() => QuitCount++;

    /// <summary>Replays passed to <see cref="WatchReplay"/>, in order.</summary>
    public IReadOnlyList<string> WatchedReplays => _watched;

    /// <summary>What <see cref="WatchReplay"/> answers (false by default: a headless device shows nothing).</summary>
    public bool CanWatch { get; set; }

    private readonly List<string> _watched = new();

    public bool WatchReplay(string name)
    {
        _watched.Add(name);
        return CanWatch;
    }
}
