namespace Starwake.Game.Flow;

/// <summary>The camera shake on the ship's entity. A negative duration ends a shake at once.</summary>
public interface IShakeHook
{
    void Shake(float shakePwr, float shakeDur);
}
