namespace Starwake.Desktop.Sound;

/// <summary>Small seeded generator (xorshift64*) so every render is byte-for-byte repeatable.</summary>
internal sealed class SynthRandom
{
    private ulong _state;

    public SynthRandom(ulong seed)
    {
        _state = seed ^ 0x9E3779B97F4A7C15UL;
        if (_state == 0)
            _state = 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Stable 64-bit FNV-1a of a string; string.GetHashCode is randomised per process.</summary>
    public static ulong SeedFor(string text)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;
}
