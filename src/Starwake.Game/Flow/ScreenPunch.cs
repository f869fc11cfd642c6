using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;

namespace Starwake.Game.Flow;

/// <summary>
/// A hard moment made felt: a full-screen flash that fades and a camera shake, for a boss's death and the ship's.
/// It lives on the screens, not on the ship, so it plays on while the ship is gone. Runs on unscaled time (the game
/// over stops the clock while it fades); the shake follows the shake option and puts the camera back as it found it.
/// </summary>
public sealed class ScreenPunch : Component
{
    /// <summary>The flash: a full-screen image above the field, under the panels.</summary>
    public Image? flash;

    private Color _flashColor;
    private float _flashPeak;
    private float _flashSeconds;
    private float _flashAge = float.MaxValue;
    private float _shake;
    private float _shakeSeconds;
    private float _shakeAge = float.MaxValue;
    private Vec2 _applied;

    /// <summary>Flash alpha right now (0 when none).</summary>
    public float FlashAlpha => flash?.Color.A ?? 0f;

    /// <summary>Shake radius in world units of the running shake (0 when none).</summary>
    public float ShakeAmount => _shakeAge < _shakeSeconds ? _shake : 0f;

    /// <summary>Flashes <paramref name="color"/> at <paramref name="peak"/> alpha fading over <paramref name="flashSeconds"/>, and shakes by <paramref name="shake"/> world units for <paramref name="shakeSeconds"/>.</summary>
    public void Punch(Color color, float peak, float flashSeconds, float shake, float shakeSeconds)
    {
        _flashColor = color;
        _flashPeak = peak;
        _flashSeconds = flashSeconds;
        _flashAge = 0f;
        _shake = MathF.Max(_shakeAge < _shakeSeconds ? _shake : 0f, shake);
        _shakeSeconds = shakeSeconds;
        _shakeAge = 0f;
        ShowFlash(peak);
    }

    /// <summary>Ends the flash and the shake at once; the camera goes back.</summary>
    public void Stop()
    {
        _flashAge = _shakeAge = float.MaxValue;
        ShowFlash(0f);
        Unshake();
    }

    public override void OnDisable() => Stop();

    public override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_flashAge < _flashSeconds)
        {
            _flashAge += dt;
            float t = Math.Clamp(_flashAge / _flashSeconds, 0f, 1f);
            ShowFlash(_flashPeak * (1f - t) * (1f - t));
        }
        Unshake();
        if (_shakeAge < _shakeSeconds)
        {
            _shakeAge += dt;
            float fade = 1f - Math.Clamp(_shakeAge / _shakeSeconds, 0f, 1f);
            float amount = _shake * fade * ScreenShake.Scale(World.Prefs.GetInt(PrefKeys.ScreenShake, ScreenShake.Full));
            Vec2 o = World.EffectsRandom.InsideUnitCircle;
            // The drawing's offset only: the view the game reads (its edges, the pointer's place) never shakes.
            _applied = new Vec2(o.X * amount, o.Y * amount);
            var cam = Camera.Of(World);
            cam.ShakeOffset += _applied;
        }
    }

    private void Unshake()
    {
        if (_applied == Vec2.Zero) return;
        var cam = Camera.Of(World);
        cam.ShakeOffset -= _applied;
        _applied = Vec2.Zero;
    }

    private void ShowFlash(float alpha)
    {
        if (flash == null) return;
        flash.Color = new Color(_flashColor.R, _flashColor.G, _flashColor.B, alpha);
    }
}
