using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Flow;

namespace Starwake.Game.Player;

/// <summary>
/// Shakes the view for a short time and, every physics step, eases it back to the centre of the field. Lives on the
/// ship's entity. The shake is the camera's <see cref="Camera.ShakeOffset"/>, which only the drawing sees: the
/// pointer's mapping to the field and the view edges the game reads never move with it. Offsets accumulate from
/// frame to frame; only the smoothing brings the view back, and it is put back at once when the ship goes out of play.
/// </summary>
public sealed class ShakeCamera : Component, IShakeHook
{
    /// <summary>Smoothing velocities in x and y (units per second).</summary>
    public Vec2 velocity;

    /// <summary>Seconds the return to centre takes in x.</summary>
    public float smoothTimeX = 0.1f;

    /// <summary>Seconds the return to centre takes in y.</summary>
    public float smoothTimeY = 0.1f;

    /// <summary>The main camera's entity (the world camera follows it); the shake offsets the world camera's drawing.</summary>
    public Entity? cam;

    /// <summary>Remaining shake in seconds; below 0 means no shake.</summary>
    public float shakeTimer = -1f;

    private float shakeAmount;

    /// <summary>Shake radius in world units of the current shake.</summary>
    public float ShakeAmount => shakeAmount;

    public void Shake(float shakePwr, float shakeDur)
    {
        shakeTimer = shakeDur;
        shakeAmount = shakePwr;
    }

    public override void OnEnable() => shakeTimer = -1f;

    // The shake goes with its owner: a ship shot down (or removed) leaves no offset on the screens that follow.
    public override void OnDisable() => Settle();

    public override void OnDestroy() => Settle();

    private void Settle()
    {
        shakeTimer = -1f;
        velocity = Vec2.Zero;
        Offset = Vec2.Zero;
    }

    public override void Update()
    {
        if (shakeTimer < 0f) return;
        // The draw happens at every intensity, so the option never changes what the effects stream gives next.
        Vec2 o = World.EffectsRandom.InsideUnitCircle;
        float amount = shakeAmount * ScreenShake.Scale(World.Prefs.GetInt(PrefKeys.ScreenShake, ScreenShake.Full));
        var p = Offset;
        Offset = new Vec2(p.X + o.X * amount, p.Y + o.Y * amount);
        shakeTimer -= Time.DeltaTime;
    }

    public override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        var p = Offset;
        float x = Smooth(p.X, 0f, ref velocity.X, smoothTimeX, dt);
        float y = Smooth(p.Y, 0f, ref velocity.Y, smoothTimeY, dt);
        Offset = new Vec2(x, y);
    }

    private Vec2 Offset
    {
        get => Camera.Of(World).ShakeOffset;
        set => Camera.Of(World).ShakeOffset = value;
    }

    /// <summary>
    /// Critically damped spring toward <paramref name="target"/>, no speed limit. Guarded: a non-positive smooth time
    /// snaps to the target, a zero step changes nothing, and a step that would cross the target stops on it.
    /// </summary>
    internal static float Smooth(float current, float target, ref float v, float smoothTime, float dt)
    {
        if (!(dt > 0f)) return current;
        if (!(smoothTime > 0f))
        {
            v = 0f;
            return target;
        }
        float omega = 2f / smoothTime;
        float k = omega * dt;
        float e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        float c = current - target;
        float tmp = (v + omega * c) * dt;
        v = (v - omega * tmp) * e;
        float next = target + (c + tmp) * e;
        if ((target - current > 0f) == (next > target) && c != 0f)
        {
            v = 0f;
            return target;
        }
        return next;
    }
}
