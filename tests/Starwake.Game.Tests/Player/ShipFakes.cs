using Starwake.Engine;
using Starwake.Game.Flow;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Player;

/// <summary>A wave spawner that only holds its level; the enemies are its children.</summary>
internal sealed class TestSpawner : Component, ISpawner
{
    public int level { get; set; }
    public int Resumed { get; private set; }

    public void DestroyAllChildren()
    {
        foreach (var child in Entity.Children) child.Destroy();
    }

    public void ResumeAfterRevival() => Resumed++;
}

/// <summary>An enemy that records the hits it takes and leaves play at zero health.</summary>
internal sealed class TestEnemy : Component, IDamageable
{
    public float Hp = 10f;
    public readonly List<float> Hits = new();

    public float _Hp => Hp;

    public void HitEnemy(float power)
    {
        Hits.Add(power);
        Hp -= power;
        if (Hp <= 0f) Entity.SetActive(false);
    }
}

/// <summary>A boss holding health for its parts.</summary>
internal sealed class TestBoss : Component
{
    public float Hp = 100f;
    public int HitsTaken;

    public void Take(float power)
    {
        HitsTaken++;
        Hp -= power;
    }
}

/// <summary>A boss part: passes every hit on to its boss.</summary>
internal sealed class TestBossPart : Component, IDamageable
{
    public TestBoss? Boss { get; set; }

    public float _Hp => Boss?.Hp ?? 0f;

    public void HitEnemy(float power) => Boss?.Take(power);
}
