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

    public override void Shot() => StartFiring();

    private protected override bool BeginFiring(ShotFiring f)
    {
        if (_BulletNum <= 0 || _RandomSpeedMin <= 0f || _RandomSpeedMax <= 0f)
        {
            Warn(ShotWarnings.E);
            return false;
        }
        if (_Shooting) return false;
        _Shooting = true;
        int total = _BulletNum;
        // The quarters that take the bullets beyond a multiple of four turn by one from each firing to the next,
        // starting from a random quarter, so a few bullets land on the aim on average. (A multiple of four draws
        // nothing extra: it fires exactly as it always did.)
        if (_EvenlyDistribute && total % 4 != 0) _extraTurn = _extraTurn < 0 ? World.Random.Range(0, 4) : (_extraTurn + 1) % 4;
        f.Turn = Math.Max(0, _extraTurn);
        f.WayNum = total;
        for (int i = 0; i < total; i++) f.Numbers.Add(i);
        return true;
    }

    // The numbers left to draw, not the count setting: every number is drawn once.
    private protected override bool HasNextBullet(ShotFiring f) => f.Numbers.Count > 0;

    private protected override bool DelayBeforeBullet(ShotFiring f, out float seconds)
    {
        seconds = 0f;
        bool first = f.Index == 0;
        if (first || !(_RandomDelayMin >= 0f && _RandomDelayMax > 0f)) return false;
        seconds = RandomRange(_RandomDelayMin, _RandomDelayMax);
        return true;
    }

    private protected override bool FireBullet(ShotFiring f)
    {
        var numbers = f.Numbers;
        int total = f.WayNum;
        int pick = World.Random.Range(0, numbers.Count);
        int q = numbers[pick];
        numbers.RemoveAt(pick);

        float speed = RandomRange(_RandomSpeedMin, _RandomSpeedMax);
        float min = _RandomCenterAngle - _RandomRangeSize / 2f;
        float max = _RandomCenterAngle + _RandomRangeSize / 2f;
        if (_EvenlyDistribute)
        {
            float quarter = _RandomRangeSize / 4f;
            min += quarter * QuarterOf(q, total, f.Turn);
            max = min + quarter;
        }
        if (!Fire(speed, RandomRange(min, max))) return false;
        f.Index++;
        return true;
    }

    private int _extraTurn = -1;

    /// <summary>
    /// Quarter 0…3 of drawn number <paramref name="q"/> of <paramref name="n"/>: the first 4 × ⌊n / 4⌋ numbers fill the
    /// quarters in order, ⌊n / 4⌋ each; the r = n mod 4 numbers left over go to r quarters spread evenly round the
    /// range, starting from quarter <paramref name="turn"/>. So every quarter gets ⌊n / 4⌋ or ⌈n / 4⌉ bullets.
    /// </summary>
    internal static int QuarterOf(int q, int n, int turn)
    {
        int share = n / 4;
        int even = share * 4;
        if (q < even) return q / share;
        int extras = n - even;
        return (turn + (q - even) * 4 / extras) % 4;
    }
}
