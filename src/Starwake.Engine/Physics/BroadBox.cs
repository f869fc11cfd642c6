namespace Starwake.Engine.Physics;

/// <summary>What the broadphase reads per collider in a step, packed into one 32-byte record (one cache line holds two).</summary>
internal struct BroadBox
{
    public float MinX, MinY, MaxX, MaxY;
    public int CellX0, CellY0;   // first cell covered: a pair is tested only in the first cell both cover
    public int Layer;
    public bool Trigger;
}
