/*
 * Holds the synthesis helpers to reference values: sine and exponential against System.Math, noise
 * against a twin generator and a hand-worked step, filters by the level they let through. The
 * filter tests feed in a sine at 22050 samples a second and take the peak of the later half of the
 * output, once the start-up swing has faded.
 */
using Shardfall.Engine.Audio.Synthesis;

namespace Shardfall.Engine.Tests.Audio;

/// <summary>
/// The synthesis arithmetic the game's sound files are made with: its own sine and exponential must match the
/// maths library's closely, and its noise and filters must give the same sequence every time.
/// </summary>
public class SynthesisTests
{
    [Fact]
    public void TheSeriesSineAndExponentialMatchTheMathsLibrary()
    {
        for (double c = -3; c <= 3; c += 0.001)
            Assert.True(Math.Abs(Dsp.Sin(c) - Math.Sin(2 * Math.PI * c)) < 1e-12, $"sin at {c} cycles");
        // The error is measured relative to the result, because near x = -100 the value is about
        // 4e-44 and a fixed tolerance would accept plain zero.
        for (double x = -100; x <= 1; x += 0.01)
        {
            double want = Math.Exp(x);
            Assert.True(Math.Abs(Dsp.Exp(x) - want) <= want * 1e-10, $"exp({x})");
        }
        // Smooth clamps outside 0 to 1, and Samples turns seconds into a whole count: 0.0001 *
        // 22050 = 2.205 becomes 2.
        Assert.Equal((0.0, 0.5, 1.0), (Dsp.Smooth(-1), Dsp.Smooth(0.5), Dsp.Smooth(2)));
        Assert.Equal((11025, 22050, 2), (Dsp.Samples(0.5, 22050), Dsp.Samples(1, 22050), Dsp.Samples(0.0001, 22050)));
    }

    [Fact]
    public void NoiseIsTheSameSequenceForTheSameSeedAndSpreadOverItsRange()
    {
        var a = new Noise(7);
        var b = new Noise(7);
        var other = new Noise(8);
        // Pins how a seed becomes the generator's state. The product exceeds 32 bits and must
        // wrap, and as a constant expression it would not compile without unchecked.
        var raw = Noise.FromState(unchecked(7u * 2654435761u + 1u));
        // Min and max start at the opposite ends of the range so that the first value replaces
        // them.
        double min = 1, max = -1, sum = 0;
        int differs = 0;
        for (int i = 0; i < 10000; i++)
        {
            // The four generators must advance once per pass to stay in step, so the value is
            // drawn once and reused.
            double v = a.Next();
            Assert.Equal(v, b.Next());
            Assert.Equal(v, raw.Next());
            if (other.Next() != v) differs++;
            min = Math.Min(min, v); max = Math.Max(max, v); sum += v;
        }
        Assert.True(differs > 9990, "another seed gives another sequence");
        Assert.InRange(min, -1, -0.99);
        Assert.InRange(max, 0.99, 1);
        Assert.InRange(sum / 10000, -0.05, 0.05);
        // From state 1 the first shift gives 8193, the second adds nothing, and 8193 ^ 262176 =
        // 270369.
        Assert.Equal(270369u, Noise.FromState(1).NextBits());   // 1 ^ 1<<13, ^ >>17, ^ <<5 by hand
    }

    [Theory]
    [InlineData(100, 0.9, 0.1)]   // a low cut: the rumble passes, the hiss does not
    [InlineData(2000, 0.9, 0.35)]
    public void TheLowPassLetsSlowSwingsThroughAndDampsFastOnes(double cutoffHz, double slowAtLeast, double fastAtMost)
    {
        // Each measurement gets a new filter, because a filter carries state from one sample to
        // the next.
        Assert.True(Gain(new LowPass(cutoffHz, 22050), 20) > slowAtLeast);
        Assert.True(Gain(new LowPass(cutoffHz, 22050), 10000) < fastAtMost);
    }

    [Fact]
    public void TheBandPassPassesItsCentreAndDampsFarFromIt()
    {
        double Band(double hz)
        {
            // The centre frequency goes in with each sample, so 1000 below is the centre and hz is
            // the tone being tested. The test tones stay under 11025 Hz, half the sample rate.
            var bp = new BandPass(1.1, 22050);
            double peak = 0;
            for (int i = 0; i < 22050; i++)
            {
                double y = bp.Next(Dsp.Sin(hz * i / 22050.0), 1000);
                if (i > 11025) peak = Math.Max(peak, Math.Abs(y));
            }
            return peak;
        }
        Assert.True(Band(1000) > 0.5);
        Assert.True(Band(50) < Band(1000) / 5);
        Assert.True(Band(9000) < Band(1000) / 3);
    }

    /// <summary>The steady peak a sine of <paramref name="hz"/> keeps through <paramref name="filter"/>.</summary>
    private static double Gain(LowPass filter, double hz)
    {
        double peak = 0;
        for (int i = 0; i < 44100; i++)
        {
            double y = filter.Next(Dsp.Sin(hz * i / 22050.0));
            if (i > 22050) peak = Math.Max(peak, Math.Abs(y));
        }
        return peak;
    }
}
