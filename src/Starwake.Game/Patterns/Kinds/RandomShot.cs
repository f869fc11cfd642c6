using System.Collections;

namespace Starwake.Game.Patterns;

/// <summary>
/// A spray: bullets in random order, each with a random speed and a random angle within the range (optionally
/// spread evenly over its four quarters), with random waits between bullets.
/// </summary>
public class RandomShot : BaseShot
{
    public float _RandomCenterAngle = 180f;

    /// <summary>Full width of the spray, degrees.</summary>
    public float _RandomRangeSize = 360f;

    public float _RandomSpeedMin = 1f;
    public float _RandomSpeedMax = 3f;

    /// <summary>Wait between bullets, drawn from [min, max] seconds when min ≥ 0 and max &gt; 0.</summary>
    public float _RandomDelayMin = 0.01f;
    public float _RandomDelayMax = 0.1f;

    /// <summary>Give each quarter of the range the same share of the bullets.</summary>
    public bool _EvenlyDistribute = true;

    public override void Shot() => StartFiring(ShotRoutine());

    private IEnumerator ShotRoutine()
    {
        if (_BulletNum <= 0 || _RandomSpeedMin <= 0f || _RandomSpeedMax <= 0f)
        {
            Warn(ShotWarnings.E);
            yield break;
        }
        if (_Shooting) yield break;
        _Shooting = true;
        int total = _BulletNum;
        var numbers = new List<int>(total);
        for (int i = 0; i < total; i++) numbers.Add(i);
        bool first = true;
        while (numbers.Count > 0)
        {
            if (!first && _RandomDelayMin >= 0f && _RandomDelayMax > 0f)
                yield return WaitFor(RandomRange(_RandomDelayMin, _RandomDelayMax));
            first = false;

            int pick = World.Random.Range(0, numbers.Count);
            int q = numbers[pick];
            numbers.RemoveAt(pick);

            float speed = RandomRange(_RandomSpeedMin, _RandomSpeedMax);
            float min = _RandomCenterAngle - _RandomRangeSize / 2f;
            float max = _RandomCenterAngle + _RandomRangeSize / 2f;
            if (_EvenlyDistribute)
            {
                float quarter = _RandomRangeSize / 4f;
                min += quarter * QuarterOf(q, total);
                max = min + quarter;
            }
            if (!Fire(speed, RandomRange(min, max))) break;
        }
        FinishedShot();
    }

    /// <summary>
    /// Quarter 0…3 of drawn number <paramref name="q"/>: q / ⌊n / 4⌋, kept to the last quarter for the remainder when
    /// n is not a multiple of 4, and q × 4 / n when there are fewer than four bullets (no quarter share to divide by).
    /// </summary>
    internal static int QuarterOf(int q, int n)
    {
        int share = n / 4;
        if (share == 0) return q * 4 / n;
        return Math.Min(3, q / share);
    }
}
