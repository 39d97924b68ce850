namespace Shardfall.Engine.Audio.Synthesis;

/// <summary>One-pole low-pass: softens noise to a rumble or a hiss.</summary>
/// <param name="cutoffHz">Where the filter starts to cut.</param>
/// <param name="sampleRate">Samples a second of the sound it filters.</param>
public struct LowPass(double cutoffHz, int sampleRate)
{
    private readonly double _a = 1 - Dsp.Exp(-2 * Math.PI * cutoffHz / sampleRate);
    private double _y;

    /// <summary>Filters the next sample.</summary>
    public double Next(double x) => _y += _a * (x - _y);
}
