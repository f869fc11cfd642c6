namespace Starwake.Game.Services.Ads;

/// <summary>Where the app is, as the ad network reports it; logged by name.</summary>
public enum AppState
{
    Background,
    Foreground,
}
