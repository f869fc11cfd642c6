namespace Starwake.Game.Waves;

/// <summary>The left spawner's table: asset rows 50-99, then 150-199.</summary>
public sealed class DataEnemy_Left : DataEnemy
{
    protected override IEnumerable<int> RowOrder => Enumerable.Range(50, 50).Concat(Enumerable.Range(150, 50));
}
