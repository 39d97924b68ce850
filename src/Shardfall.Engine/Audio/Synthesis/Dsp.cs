namespace Shardfall.Engine.Audio.Synthesis;

/// <summary>
/// The arithmetic of sound synthesis. Sine and exponential are our own series in plain double arithmetic (add,
/// multiply, divide, floor, square root are exact under IEEE 754), so the samples do not depend on a
/// platform's maths library and a sound rendered again matches the one written before byte for byte.
/// </summary>
public static class Dsp
{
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

    /// <summary>The number of samples in <paramref name="seconds"/> at <paramref name="sampleRate"/> (rounded half to even).</summary>
    public static int Samples(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate, MidpointRounding.ToEven);
}
