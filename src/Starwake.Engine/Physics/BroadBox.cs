namespace Starwake.Engine.Physics;

/// <summary>
/// What the broadphase reads per collider in a step, packed into one 32-byte record (one cache line holds two): the
/// bounds, then the covered cells, each half one 16-byte vector so the shape pass writes it with one store.
/// </summary>
internal struct BroadBox
{
    public float MinX, MinY, MaxX, MaxY;
    public int CellX0, CellY0;   // first cell covered: a pair is tested only in the first cell both cover
    public int CellX1, CellY1;   // last cell covered
}
