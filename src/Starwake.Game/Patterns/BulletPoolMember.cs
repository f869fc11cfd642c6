using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>
/// Marks an entity made by the <see cref="BulletPool"/>: its template key and its place in creation order, and tells
/// the pool when the entity turns itself off (free for reuse) or is destroyed (gone from its list).
/// </summary>
internal sealed class BulletPoolMember : Component
{
    public BulletPool? Pool;
    public int Key;
    public long Sequence;
    public bool InFree;

    public override void OnDisable()
    {
        if (!Entity.ActiveSelf) Pool?.MarkFree(this);
    }

    public override void OnDestroy() => Pool?.Forget(this);
}
