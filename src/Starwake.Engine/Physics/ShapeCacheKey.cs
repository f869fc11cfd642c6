namespace Starwake.Engine.Physics;

/// <summary>What a collider's cached world shape was computed from, besides the collider and parent references.</summary>
internal struct ShapeCacheKey
{
    public int Version;        // the entity's transform version
    public int ParentVersion;  // the parent's, when there is one
    public int ShapeVersion;   // the collider's own parameters
    public int ContactId;
    public int Layer;
}
