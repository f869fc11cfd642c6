using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Routines;

namespace Starwake.Game.Waves;

// The Freestyle routine: a random line enemy every 2 seconds, faster flights as time goes on.
public sealed partial class GenEnemy
{
    /// <summary>Game time from which the current Freestyle routine measures its speed-up.</summary>
    public float startTime;

    /// <summary>Flight duration after <paramref name="elapsed"/> seconds of Freestyle: 3 s falling to 1.5 s at 300 s.</summary>
    public static float FreestyleSpeed(float elapsed)
    {
        float t = elapsed / 200f;
        return t > 1.5f ? 1.5f : 3f - t;
    }

    /// <summary>Seconds between two Freestyle enemies (and before the right side's first).</summary>
    public const float FreestyleInterval = 2f;

    private WaitSeconds? _freestyleWait;

    // The Freestyle routines this spawner has made, reused: a run start or revival after the first makes none.
    private readonly List<Freestyle> _freestyles = new(1);
    private Freestyle? _freestyle;

    private void PrepareFreestyle()
    {
        if (_freestyles.Count == 0) _freestyles.Add(new Freestyle(this));
        _freestyleWait ??= Wait.Seconds(FreestyleInterval);
    }

    private Freestyle FreeFreestyle()
    {
        foreach (var f in _freestyles)
            if (!f.Busy) return f;
        var made = new Freestyle(this);
        _freestyles.Add(made);
        return made;
    }

    /// <summary>
    /// The Freestyle routine as a step object its spawner keeps, step for step as it always ran: the right side waits
    /// one interval first; then the start time is taken (nothing more without templates), and every interval a random
    /// line enemy is sent from a random x on this side, its flight shortened as time goes on.
    /// </summary>
    private sealed class Freestyle(GenEnemy spawner) : IEnumerator, IStoppableStep
    {
        private int _step;
        private bool _right;
        private int _kinds;

        /// <summary>Its routine runs (it has neither ended nor been stopped).</summary>
        public bool Busy { get; private set; }

        public object? Current { get; private set; }

        public Freestyle Begin()
        {
            Busy = true;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var g = spawner;
            if (_step == 0)
            {
                _right = g.IsRight;
                _step = 1;
                if (_right) return Wait();
            }
            if (_step == 1)
            {
                g.startTime = g.Time.Now;
                _kinds = Math.Min(4, g.enemyFreestyle.Length);
                if (_kinds == 0)
                {
                    g.World.Log.Warn($"{g.Entity.Name}: no Freestyle templates.");
                    return End();
                }
                _step = 2;
            }
            if (_step != 2) return false;
            var template = g.enemyFreestyle[g.World.Random.Range(0, _kinds)];
            float x = _right
                ? g.World.Random.Range(-g.width * 0.5f + 0.5f, 0f)
                : g.World.Random.Range(0f, g.width * 0.5f - 0.5f);
            g.speedMove = FreestyleSpeed(g.Time.Now - g.startTime);
            int n = g.World.Random.Range(1, 4);
            if (template != null) g.World.Pool.Spawn(template, new Vec3(x, g.height * 0.5f + n, 0f), g.Entity);
            return Wait();
        }

        private bool Wait()
        {
            Current = spawner._freestyleWait ??= Engine.Routines.Wait.Seconds(FreestyleInterval);
            return true;
        }

        private bool End()
        {
            _step = -1;
            Current = null;
            Busy = false;
            return false;
        }

        void IStoppableStep.OnRoutineStopped() => Busy = false;

        public void Reset() => throw new NotSupportedException();
    }
}
