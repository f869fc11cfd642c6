namespace Starwake.Game.Flow;

/// <summary>Device services the host provides: identifier, opening an address, quitting.</summary>
public interface IDeviceServices
{
    /// <summary>A stable identifier of this device (a credential: never log it).</summary>
    string DeviceId { get; }

    void OpenUrl(string url);

    void Quit();

    /// <summary>
    /// Opens the recording <paramref name="name"/> of the replays folder for watching (the desktop plays it in a
    /// window of its own). False when the device cannot.
    /// </summary>
    bool WatchReplay(string name) => false;
}
