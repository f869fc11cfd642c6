using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Game.Content;

namespace Starwake.Game.Player;

/// <summary>
/// The guns' sound: a soft shot at a steady rate while the ship is in play and its guns fire (not while the laser
/// burns, which has its own sound). One sound per interval however many bolts a volley has.
/// </summary>
public sealed class ShipGunSound : Component
{
    /// <summary>Seconds between shot sounds.</summary>
    public float interval = 0.12f;
    public float volume = 0.22f;

    private PlaneController? _ship;
    private float _next;

    public override void Update()
    {
        _ship ??= Entity.GetComponent<PlaneController>();
        if (_ship == null || !_ship.CanController || _ship.isLaserCountDown || Time.TimeScale <= 0f) return;
        if (Time.Now < _next) return;
        _next = Time.Now + interval;
        AudioListener.Of(World).PlayOneShot(SoundIds.PlayerShot, volume);
    }
}
