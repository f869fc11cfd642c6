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
    private WaitSeconds? _levelStartPause;

    // One wait per distinct row delay, kept: a level whose delay differs from the last one's makes no new wait.
    // Made for the whole table when the spawner wakes (a run start), see PrepareSpawnWaits.
    private readonly List<WaitSeconds> _spawnWaits = new();

    private WaitSeconds SpawnWait(float seconds)
    {
        foreach (var w in _spawnWaits)
            if (w.Seconds == seconds) return w;
        var made = Wait.Seconds(seconds);
        _spawnWaits.Add(made);
        return made;
    }

    /// <summary>The spawn waits of every row of the table, with the delay a row's spawn steps use.</summary>
    private void PrepareSpawnWaits()
    {
        if (data == null) return;
        for (int lv = 0; lv < data.LevelCount && lv < data.timeDelay.Count; lv++) SpawnWait(RowDelay(data.timeDelay[lv]));
    }

    private static float RowDelay(float delay) => !(delay > 0f) || !float.IsFinite(delay) ? FallbackDelay : delay;

    private bool FieldClear() => !AnyEnemyOnField();

    // The level routines this spawner has made: a level's routine starts the next one as it ends, so two take
    // turns, and a level start after the first allocates nothing.
    private readonly List<ClassicLevel> _classicLevels = new(2);
    private ClassicLevel? _classic;

    private void PrepareClassicLevels()
    {
        while (_classicLevels.Count < 2) _classicLevels.Add(new ClassicLevel(this));
        _levelsInStep ??= Wait.Until(LevelsInStep);
        _levelStartPause ??= Wait.Seconds(0.5f);
        _fieldClear ??= Wait.Until(FieldClear);
    }

    private ClassicLevel FreeClassicLevel()
    {
        foreach (var l in _classicLevels)
            if (!l.Busy && !l.Stepping) return l;
        var made = new ClassicLevel(this);
        _classicLevels.Add(made);
        return made;
    }

    /// <summary>
    /// One level of the Classic routine as a step object its spawner keeps, in the order of its steps:
    /// 1. lock-step with the other spawner; 2. the level's start (its table row read); 3. a short pause;
    /// 4. nothing more once the run is over or the table has no row; 5-7. a spawn step every row delay until both
    /// sides have sent everything; 8. the field clear; 9. the next level, started as a routine of its own.
    /// </summary>
    private sealed class ClassicLevel(GenEnemy spawner) : IEnumerator, IStoppableStep
    {
        private int _step;
        private object? _current;
        private DataEnemy? _table;
        private int _lv;
        private bool _hasRow;
        private float _delay;

        /// <summary>Its routine runs (it has neither ended nor been stopped).</summary>
        public bool Busy { get; private set; }

        /// <summary>
        /// Inside <see cref="MoveNext"/>: a routine stopped from within its own step (a handler of the level start
        /// switching the spawner off) must not be taken up again before that step has returned.
        /// </summary>
        public bool Stepping { get; private set; }

        public object? Current => _current;

        public ClassicLevel Begin()
        {
            Busy = true;
            _step = 0;
            _current = null;
            _table = null;
            return this;
        }

        public bool MoveNext()
        {
            Stepping = true;
            try
            {
                return Step();
            }
            finally
            {
                Stepping = false;
            }
        }

        private bool Step()
        {
            var g = spawner;
            switch (_step)
            {
                case 0:
                    // 1. Lock-step.
                    return Yield(1, g._levelsInStep ??= Wait.Until(g.LevelsInStep));
                case 1:
                    // 2. Level start.
                    _table = g.data;
                    _lv = g.level;
                    _hasRow = _table != null && _lv >= 0 && _lv < _table.LevelCount;
                    if (_hasRow)
                    {
                        bool rejected = _table!.IsRejected(_lv);
                        g.count = rejected ? Math.Max(0, _table.count[_lv]) : _table.count[_lv];
                        g.speedMove = _table.speedMove[_lv];
                        g.isQueue = _table.isQueue[_lv];
                        g.LevelStarted?.Invoke();
                    }
                    else
                    {
                        GameSession.Of(g.World).IsEndGame = true;
                        g.TableEnded?.Invoke();
                    }
                    // 3.
                    return Yield(2, g._levelStartPause ??= Wait.Seconds(0.5f));
                case 2:
                    // 4.
                    if (GameSession.Of(g.World).IsEndGame || !_hasRow) return End();
                    // 5-7. Spawn or idle until both sides have sent everything.
                    if (g.TotalCount() > 0)
                    {
                        _delay = RowDelay(_table!.timeDelay[_lv]);
                        return SpawnAndWait();
                    }
                    return AwaitFieldClear();
                case 3:
                    int total = g.TotalCount();
                    g.ClearListPath();
                    if (total <= 0) return AwaitFieldClear();
                    return SpawnAndWait();
                case 4:
                    // 9. Next level.
                    g.level++;
                    g.SetupEnemy();
                    g.ClearListPath();
                    return End();
                default:
                    return false;
            }
        }

        private bool SpawnAndWait()
        {
            if (spawner.count > 0) spawner.SpawnStep(_table!, _lv);
            return Yield(3, spawner.SpawnWait(_delay));
        }

        // 8. Field clear.
        private bool AwaitFieldClear() => Yield(4, spawner._fieldClear ??= Wait.Until(spawner.FieldClear));

        private bool Yield(int next, object wait)
        {
            _step = next;
            _current = wait;
            return true;
        }

        private bool End()
        {
            _step = -1;
            _current = null;
            _table = null;
            Busy = false;
            return false;
        }

        void IStoppableStep.OnRoutineStopped()
        {
            _table = null;
            Busy = false;
        }

        public void Reset() => throw new NotSupportedException();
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
