namespace Shardfall.Engine.Audio.Synthesis;

/// <summary>
/// A fixed-seed white noise source (xorshift): the same sequence on every machine, so a sound made from it is
/// the same every run.
/// </summary>
public struct Noise
{
    private uint _x;

    /// <summary>A source whose sequence is picked by <paramref name="seed"/> (spread over the state, so near seeds sound unalike).</summary>
    public Noise(uint seed) => _x = seed * 2654435761u + 1u;

    /// <summary>A source that starts from <paramref name="state"/> exactly, unspread.</summary>
    public static Noise FromState(uint state) => new() { _x = state };

    /// <summary>The next raw 32 bits of the sequence.</summary>
    public uint NextBits()
    {
        _x ^= _x << 13; _x ^= _x >> 17; _x ^= _x << 5;
        return _x;
    }

    /// <summary>A sample in [-1, 1).</summary>
    public double Next() => NextBits() / 2147483648.0 - 1.0;

    /// <summary>A number in [lo, hi).</summary>
    public double Range(double lo, double hi) => lo + (hi - lo) * (Next() * 0.5 + 0.5);
}
