namespace Shardfall.Engine.Audio.Synthesis;

/// <summary>State-variable band-pass whose centre can move per sample (a whoosh).</summary>
/// <param name="damping">How wide the band is: small rings, large is broad.</param>
/// <param name="sampleRate">Samples a second of the sound it filters.</param>
public struct BandPass(double damping, int sampleRate)
{
    private double _low, _band;

    /// <summary>Filters the next sample around <paramref name="centreHz"/>.</summary>
    public double Next(double x, double centreHz)
    {
        double f = 2 * Dsp.Sin(centreHz / (2.0 * sampleRate));
        _low += f * _band;
        double high = x - _low - damping * _band;
        _band += f * high;
        return _band;
    }
}
