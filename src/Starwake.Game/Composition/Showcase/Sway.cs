using Starwake.Engine;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Showcase;

/// <summary>Moves its entity to and fro along x about <see cref="Centre"/> (a sine on scaled time).</summary>
public sealed class Sway : Component
{
    /// <summary>Middle of the motion, world units.</summary>
    public Vec2 Centre;

    /// <summary>Half the width of the motion, world units; 0 holds the entity still at the centre.</summary>
    public float Amplitude;

    /// <summary>Seconds for one full swing there and back.</summary>
    public float Period = 4f;

    /// <summary>Height of a small up-and-down bob on top of the sway, world units.</summary>
    public float Bob;

    private float _phase;

    /// <summary>Restarts the motion at the centre, moving right.</summary>
    public void Restart() => _phase = 0f;

    public override void Update()
    {
        _phase += Time.DeltaTime;
        float a = Period > 0f ? _phase / Period * MathF.Tau : 0f;
        float z = Entity.Position.Z;
        Entity.Position = new Vec3(Centre.X + Amplitude * MathF.Sin(a), Centre.Y + Bob * MathF.Sin(a * 2f), z);
    }
}
