using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Particles;
using Starwake.Engine.Routines;
using Starwake.Engine.Tweens;

namespace Starwake.Game.Enemies;

// Flights: along a path or straight down; formation slot, hold and dive; turning toward a waypoint.
public sealed partial class EnemyController
{
    /// <summary>Look-ahead of path flights, as a fraction of the path.</summary>
    public const float LookAhead = 0.001f;

    /// <summary>Seconds a formation enemy holds its slot before diving.</summary>
    public const float HoldSeconds = 2.5f;

    /// <summary>Duration of the dive, whatever its number of points.</summary>
    public const float DiveSeconds = 2f;

    /// <summary>Starts the flight for <see cref="typePath"/>; <paramref name="speedMove"/> is its duration in seconds.</summary>
    public void Move(float speedMove)
    {
        switch (typePath)
        {
            case TypePath.path:
                if (!isChildOfBoss)
                {
                    var trail = Entity.GetComponentInChildren<ParticleSystem>(true);
                    trail?.Entity.SetActive(genEnemy is not { isQueue: true });
                    if (genEnemy != null)
                    {
                        listPath.AddRange(genEnemy.listPath);
                        genEnemy.ClearListPath();
                    }
                }
                var tween = Tween.Path(Entity, listPath, speedMove, PathType.CatmullRom, PathMode.TopDown2D)
                    .SetLookAhead(LookAhead).SetEase(Ease.Linear).SetRecyclable();
                if (World.FindComponent<BossController>() != null) tween.SetLoops(-1);
                else if (genEnemy is { isQueue: true }) tween.OnComplete(_toLine ??= ToLine);
                else tween.OnComplete(_die ??= EnemyDie);
                break;
            case TypePath.line:
                Tween.MoveY(Entity, -height / 2f - 0.5f, speedMove).SetEase(Ease.Linear).OnComplete(_die ??= EnemyDie).SetRecyclable();
                break;
        }
    }

    // The flights' completion calls, made once per enemy rather than at every flight.
    private Action? _die, _toLine, _fall;
    private WaitSeconds? _hold;

    /// <summary>Moves a formation enemy into its slot, turning it to face down.</summary>
    public void ToLine()
    {
        posOfQueue = SlotPosition(RowCount(), index, width, height, row);
        Tween.Move(Entity, posOfQueue, 1f).OnComplete(_fall ??= Fall).SetRecyclable();
        Tween.Rotate(Entity, new Vec3(0f, 0f, -90f), 1f, RotateMode.Fast).SetRecyclable();
    }

    /// <summary>
    /// Formation slot of <paramref name="index"/> for <paramref name="count"/> enemies per spawner: rows of
    /// <paramref name="row"/> columns spread across the field, the outer ones half a unit inside its edges, one unit
    /// apart from the top down; the sides alternate across a row (left spawner's slots even, right's odd). A last row
    /// holding only one slot of each side sits in the middle columns, left's on the left. So any count lays out
    /// inside the field (8 per spawner gives 4 full rows, as it always did).
    /// </summary>
    public static Vec3 SlotPosition(int count, int index, float width, float height, int row = 4)
    {
        int columns = Math.Max(2, row);
        int slots = 2 * Math.Max(1, count);
        int rowIndex = index / columns;
        int column = index % columns;
        int inLastRow = slots - slots / columns * columns;
        if (inLastRow > 0 && rowIndex == slots / columns)
            column += (columns - inLastRow) / 2; // a short last row is centred
        float spacing = (width - 1f) / (columns - 1);
        float x = spacing * column + 0.5f - width / 2f;
        float y = height / 2f - (rowIndex + 1);
        return new Vec3(x, y, 0f);
    }

    private int RowCount()
    {
        var g = genEnemy;
        if (g?.data == null || g.level < 0 || g.level >= g.data.LevelCount) return 8;
        return g.data.count[g.level];
    }

    /// <summary>Starts the hold and dive.</summary>
    public void Fall()
    {
        // One hold-and-dive at a time is the rule; should another come while one waits, it gets its own step.
        var step = _falling is { Busy: false } ? _falling : _falling = new Falling(this);
        if (!RunRoutine(step.Begin())) step.Stopped();
        listPath.Clear();
    }

    private void Dive()
    {
        DivePoints(Entity.Position, height, listPath);
        Tween.Path(Entity, listPath, DiveSeconds, PathType.CatmullRom, PathMode.TopDown2D)
            .SetLookAhead(LookAhead).SetEase(Ease.Linear).OnComplete(_die ??= EnemyDie).SetRecyclable();
    }

    private Falling? _falling;

    /// <summary>The hold and dive as a routine step kept by its enemy: waits <see cref="HoldSeconds"/>, then dives.</summary>
    private sealed class Falling(EnemyController enemy) : IEnumerator, IStoppableStep
    {
        private bool _waited;

        /// <summary>Its routine runs (it has neither ended nor been stopped).</summary>
        public bool Busy { get; private set; }

        public object? Current => enemy._hold;

        public Falling Begin()
        {
            Busy = true;
            _waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                enemy._hold ??= Wait.Seconds(HoldSeconds);
                return true;
            }
            Busy = false;
            enemy.Dive();
            return false;
        }

        /// <summary>Its routine was stopped, or never started.</summary>
        public void Stopped() => Busy = false;

        void IStoppableStep.OnRoutineStopped() => Stopped();

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The zig-zag dive from <paramref name="p"/>: one unit aside and two down per point, to below the screen.</summary>
    public static void DivePoints(Vec3 p, float height, List<Vec3> into)
    {
        into.Add(p);
        float x = p.X, y = p.Y;
        bool left = true;
        do
        {
            x = left ? x - 1f : x + 1f;
            y -= 2f;
            into.Add(new Vec3(x, y, p.Z));
            left = !left;
        }
        while (y > -height / 2f - 0.5f);
    }

    /// <summary>Turns to face from waypoint <paramref name="i"/> to the next one (spinning enemies never turn).</summary>
    public void OnReachWayPoint(int i)
    {
        if (isRotate || i < 0 || i + 1 >= listPath.Count) return;
        var a = listPath[i + 1];
        var b = listPath[i];
        float angle = TinhGoc(new Vec2(a.X, a.Y), new Vec2(b.X, b.Y)) + 90f;
        Tween.LocalRotate(Entity, new Vec3(0f, 0f, angle), 0.1f, RotateMode.Fast).SetRecyclable();
    }

    /// <summary>Direction from <paramref name="vec1"/> to <paramref name="vec2"/> in degrees against +x, in [-180, 180].</summary>
    public static float TinhGoc(Vec2 vec2, Vec2 vec1)
    {
        float dx = vec2.X - vec1.X, dy = vec2.Y - vec1.Y;
        float m = MathF.Sqrt((dx * dx + dy * dy) * 1f);
        float a;
        if (m < 1e-15f) a = 0f;
        else a = (float)Math.Acos(Math.Clamp(dx / m, -1f, 1f)) * 57.29578f;
        return vec2.Y < vec1.Y ? -a : a;
    }
}
