namespace Starwake.Game.Waves;

/// <summary>The right spawner's table: asset rows 0-49, then 100-149.</summary>
public sealed class DataEnemy_Right : DataEnemy
{
    protected override IEnumerable<int> RowOrder => Enumerable.Range(0, 50).Concat(Enumerable.Range(100, 50));
}
