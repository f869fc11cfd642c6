using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Routines;
using Starwake.Game.Flow;
using Starwake.Game.Session;

namespace Starwake.Game.Waves;

// The Classic routine: one wave table row per level, in lock-step with the other spawner.
public sealed partial class GenEnemy
{
    // Used instead of a rejected row's delay when that delay is not a positive number.
    private const float FallbackDelay = 1f;

    private bool LevelsInStep()
    {
        if (genEnemys.Length < 2) return true;
        return genEnemys[0].level == genEnemys[1].level;
    }

    private int TotalCount()
    {
        int total = 0;
        foreach (var g in genEnemys) total += g.count;
        if (genEnemys.Length == 0) total = count;
        return total;
    }

    // The routine's waits, read-only to the scheduler: made once per spawner, not at every level or spawn.
    private WaitUntil? _levelsInStep, _fieldClear;
    private WaitSeconds? _levelStartPause, _spawnWait;

    private WaitSeconds SpawnWait(float seconds)
    {
        if (_spawnWait == null || _spawnWait.Seconds != seconds) _spawnWait = Wait.Seconds(seconds);
        return _spawnWait;
    }

    private IEnumerator ClassicRoutine()
    {
        // 1. Lock-step.
        yield return _levelsInStep ??= Wait.Until(LevelsInStep);

        // 2. Level start.
        var table = data;
        int lv = level;
        bool hasRow = table != null && lv >= 0 && lv < table.LevelCount;
        if (hasRow)
        {
            bool rejected = table!.IsRejected(lv);
            count = rejected ? Math.Max(0, table.count[lv]) : table.count[lv];
            speedMove = table.speedMove[lv];
            isQueue = table.isQueue[lv];
            LevelStarted?.Invoke();
        }
        else
        {
            GameSession.Of(World).IsEndGame = true;
            TableEnded?.Invoke();
        }

        // 3.
        yield return _levelStartPause ??= Wait.Seconds(0.5f);

        // 4.
        if (GameSession.Of(World).IsEndGame || !hasRow) yield break;

        // 5-7. Spawn or idle until both sides have sent everything.
        if (TotalCount() > 0)
        {
            float delay = table!.timeDelay[lv];
            if (!(delay > 0f) || !float.IsFinite(delay)) delay = FallbackDelay;
            while (true)
            {
                if (count > 0) SpawnStep(table, lv);
                yield return SpawnWait(delay);
                int total = TotalCount();
                ClearListPath();
                if (total <= 0) break;
            }
        }

        // 8. Field clear.
        yield return _fieldClear ??= Wait.Until(() => !AnyEnemyOnField());

        // 9. Next level.
        level++;
        SetupEnemy();
        ClearListPath();
    }

    /// <summary>One spawn step of the Classic routine at level entry <paramref name="lv"/>.</summary>
    internal void SpawnStep(DataEnemy table, int lv)
    {
        int rowCount = table.count[lv];
        int k = rowCount - count;
        if (table.IsRejected(lv))
        {
            count--;
            return;
        }

        int t = table.idEnemy[lv];
        if (t == 0) t = World.Random.Range(0, 2);
        var template = t < enemy.Length ? enemy[t] : null;
        if (template == null)
        {
            World.Log.Warn($"Wave level {lv + 1}: no enemy template {t} on {Entity.Name}; enemy skipped.");
            count--;
            return;
        }

        index = k * 2 + SideBit;
        int pathNumber = table.path[lv];
        IReadOnlyList<Vec3>? set = null;
        if (pathNumber >= 0)
        {
            if (path == null || pathNumber >= path.listPath.Count)
            {
                World.Log.Warn($"Wave level {lv + 1}: waypoint set {pathNumber} missing on {Entity.Name}; enemy skipped.");
                count--;
                return;
            }
            set = path.listPath[pathNumber];
        }
        var pos = Placement.Prepare(listPath, table.typePath[lv], pathNumber, set, k, rowCount, width, height, IsRight,
            Entity.Position, World.Random);
        World.Pool.Spawn(template, pos, Entity);
        count--;
    }
}
