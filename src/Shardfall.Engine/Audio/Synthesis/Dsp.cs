namespace Shardfall.Tools.SoundGen;

/// <summary>
/// The arithmetic of the sounds. Sine and exponential are our own series in plain double arithmetic (add,
/// multiply, divide, floor, square root are exact under IEEE 754), so the samples do not depend on a
/// platform's maths library and a regenerated file matches the committed one byte for byte.
/// </summary>
internal static class Dsp
{
    public const int Rate = 22050;

    /// <summary>sin(2π · <paramref name="cycles"/>).</summary>
    public static double Sin(double cycles)
    {
        double r = cycles - Math.Floor(cycles);
        if (r >= 0.5) r -= 1.0;
        double y = r * (2.0 * Math.PI);
        const double half = Math.PI / 2.0;
        if (y > half) y = Math.PI - y;
        else if (y < -half) y = -Math.PI - y;
        double y2 = y * y;
        // Taylor to y^17: below 1e-13 off over the quarter turn.
        return y * (1 - y2 / 6 * (1 - y2 / 20 * (1 - y2 / 42 * (1 - y2 / 72 * (1 - y2 / 110 * (1 - y2 / 156 * (1 - y2 / 210 * (1 - y2 / 272))))))));
    }

    /// <summary>e^x for the envelopes (x from about -100 to 1).</summary>
    public static double Exp(double x)
    {
        double y = x / 1024.0;
        double e = 1 + y * (1 + y / 2 * (1 + y / 3 * (1 + y / 4 * (1 + y / 5 * (1 + y / 6 * (1 + y / 7 * (1 + y / 8)))))));
        for (int i = 0; i < 10; i++) e *= e;
        return e;
    }

    /// <summary>0 → 1 with zero slope at both ends: fades without a click.</summary>
    public static double Smooth(double u) => u <= 0 ? 0 : u >= 1 ? 1 : u * u * (3 - 2 * u);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate, MidpointRounding.ToEven);
}

/// <summary>A fixed-seed white noise source (xorshift), the same sequence everywhere.</summary>
internal struct Noise(uint seed)
{
    private uint _x = seed * 2654435761u + 1u;

    /// <summary>A sample in [-1, 1).</summary>
    public double Next()
    {
        _x ^= _x << 13; _x ^= _x >> 17; _x ^= _x << 5;
        return _x / 2147483648.0 - 1.0;
    }

    /// <summary>A number in [lo, hi).</summary>
    public double Range(double lo, double hi) => lo + (hi - lo) * (Next() * 0.5 + 0.5);
}

/// <summary>One-pole low-pass: softens noise to a rumble or a hiss.</summary>
internal struct LowPass(double cutoffHz)
{
    private readonly double _a = 1 - Dsp.Exp(-2 * Math.PI * cutoffHz / Dsp.Rate);
    private double _y;
    public double Next(double x) => _y += _a * (x - _y);
}

/// <summary>State-variable band-pass whose centre can move per sample (the whoosh).</summary>
internal struct BandPass(double damping)
{
    private double _low, _band;

    public double Next(double x, double centreHz)
    {
        double f = 2 * Dsp.Sin(centreHz / (2.0 * Dsp.Rate));
        _low += f * _band;
        double high = x - _low - damping * _band;
        _band += f * high;
        return _band;
    }
}
