namespace Starwake.Engine;

/// <summary>
/// A 64-bit FNV-1a digest built from values in a fixed order. Unlike <see cref="HashCode"/> it is the same in every
/// process and on every run, so two simulations can compare their state tick by tick.
/// </summary>
public struct StateHasher
{
    private ulong _h;

    /// <summary>A hasher at the FNV offset basis.</summary>
    public static StateHasher Start() => new() { _h = 0xCBF29CE484222325UL };

    /// <summary>The digest of everything added so far.</summary>
    public readonly ulong Value => _h;

    public void Add(ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            _h ^= (byte)(v >> (i * 8));
            _h *= 0x100000001B3UL;
        }
    }

    public void Add(int v) => Add((ulong)(uint)v);

    public void Add(bool v) => Add(v ? 1UL : 0UL);

    /// <summary>Adds the float's exact bits, so the smallest drift shows (−0 and +0 differ; that is intended).</summary>
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    public void Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v));

    public void Add(Vec3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public void Add(string s)
    {
        Add(s.Length);
        foreach (char c in s) Add((ulong)c);
    }
}
