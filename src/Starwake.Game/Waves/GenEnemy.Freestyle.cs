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

    private IEnumerator FreestyleRoutine()
    {
        bool right = IsRight;
        if (right) yield return _freestyleWait ??= Wait.Seconds(FreestyleInterval);
        startTime = Time.Now;
        int kinds = Math.Min(4, enemyFreestyle.Length);
        if (kinds == 0)
        {
            World.Log.Warn($"{Entity.Name}: no Freestyle templates.");
            yield break;
        }
        while (true)
        {
            var template = enemyFreestyle[World.Random.Range(0, kinds)];
            float x = right
                ? World.Random.Range(-width * 0.5f + 0.5f, 0f)
                : World.Random.Range(0f, width * 0.5f - 0.5f);
            speedMove = FreestyleSpeed(Time.Now - startTime);
            int n = World.Random.Range(1, 4);
            if (template != null) World.Pool.Spawn(template, new Vec3(x, height * 0.5f + n, 0f), Entity);
            yield return _freestyleWait ??= Wait.Seconds(FreestyleInterval);
        }
    }
}
