using Starwake.Engine;
using Starwake.Engine.Rendering;

namespace Starwake.Game.Flow;

/// <summary>
/// The scrolling background: picks one of the first four materials, then sets the texture offset to
/// scaled time × <see cref="speed"/> every frame (a product, not a sum, so a speed change jumps).
/// </summary>
public sealed class Scroll : Component
{
    /// <summary>Texture units per second.</summary>
    public float speed;

    public SpriteRenderer? rend;

    /// <summary>Scroll horizontally when true, vertically when false.</summary>
    public bool isRightLeft;

    public List<Material> LstMaterials = new();

    /// <summary>This frame's texture offset.</summary>
    public Vec2 offset;

    public override void Start()
    {
        rend = GetComponent<SpriteRenderer>();
        if (rend == null || LstMaterials.Count == 0) return;
        int r = World.EffectsRandom.Range(0, Math.Min(4, LstMaterials.Count));
        rend.Material = LstMaterials[r];
    }

    public override void Update()
    {
        float t = Time.Now;
        float s = speed;
        offset = isRightLeft ? new Vec2(t * s, 0f) : new Vec2(0f, t * s);
        if (rend != null) rend.Material.MainTextureOffset = offset;
    }
}
