/*
 * Synthesises the game's sounds from sines and filtered noise and yields them as named WAV bytes.
 * Render walks the recipe table: a recipe allocates and fills its own buffer, mostly through Tone
 * and the helpers layered on it, Finish scales and fades that buffer in place, and Wav.Encode
 * turns it into bytes. The rolling loop takes a separate path without fades. Phases passed to Sin
 * count turns, not radians, so 0.5 is half a wave. Recipes share no mutable state, but inside one
 * the loops that assign samples must run before any tone is added.
 */
using Shardfall.Engine.Audio.Synthesis;
using static Shardfall.Engine.Audio.Synthesis.Dsp;

namespace Shardfall.Game.Sounds;

/// <summary>
/// The recipes of the game's sounds, mono 16-bit at 22 050 Hz. Every one-shot is normalised to its own peak
/// (well below full scale, so pitched-up copies and overlaps do not clip), fades in over a few milliseconds
/// (no hard click at the start) and out at its end; the rolling loop cross-fades its end into its start.
/// </summary>
public static class SoundBank
{
    /// <summary>The recipes by file name, in the order they are written.</summary>
    private static readonly (string Name, Func<double[]> Make, double Peak, double FadeInMs)[] s_recipes =
    [
        ("clink", Clink, 0.55, 1.0),
        ("crack", Crack, 0.6, 1.5),
        ("shatter", Shatter, 0.7, 2.0),
        ("coin", Coin, 0.5, 1.0),
        ("whoosh", Whoosh, 0.5, 5.0),
        ("click", Click, 0.4, 1.0),
        ("fanfare", Fanfare, 0.6, 5.0),
        ("gate_up", GateUp, 0.5, 1.5),
        ("gate_down", GateDown, 0.5, 6.0),
        ("bolt", Bolt, 0.45, 15.0),
        ("trampoline", Trampoline, 0.5, 4.0),
        ("pillow", Pillow, 0.55, 6.0),
        ("pour", Pour, 0.45, 10.0),
    ];

    /// <summary>Samples a second of every sound.</summary>
    public const int Rate = 22050;

    /// <summary>The rolling loop is rendered apart: it has no fades, its two ends meet.</summary>
    public const string LoopName = "rolling";

    /// <summary>Every sound as a WAV file's bytes, by name.</summary>
    public static IEnumerable<(string Name, byte[] Wav)> Render()
    {
        // The iterator is lazy: a sound is synthesised when the caller asks for it, and
        // enumerating again renders everything again.
        foreach (var (name, make, peak, fadeIn) in s_recipes)
            yield return (name, Wav.Encode(Finish(make(), peak, fadeIn, fadeOutMs: 12), Rate));
        // Only scaled, because the fades in Finish would leave a dip in level at each turn of the
        // loop.
        yield return (LoopName, Wav.Encode(Normalise(Rolling(), 0.55), Rate));
    }

    /// <summary>
    /// The Dsp prefix is needed, since this method hides the imported one of the same name.
    /// </summary>
    private static int Samples(double seconds) => Dsp.Samples(seconds, Rate);

    /// <summary>
    /// Works in place and returns the same array. Scaling comes before the fades, so a sound that
    /// peaks inside its fade-in ends up below the given peak.
    /// </summary>
    private static double[] Finish(double[] s, double peak, double fadeInMs, double fadeOutMs)
    {
        Normalise(s, peak);
        // At least one sample each, so the divisions below never divide by zero; 12 ms is about
        // 265 samples.
        int fin = Math.Max(1, Samples(fadeInMs / 1000)), fout = Math.Max(1, Samples(fadeOutMs / 1000));
        for (int i = 0; i < s.Length; i++)
        {
            if (i < fin) s[i] *= Smooth(i / (double)fin);
            int left = s.Length - 1 - i;
            // The last sample has left = 0, the foot of the curve. In a sound shorter than both
            // fades together, the two factors multiply where they overlap.
            if (left < fout) s[i] *= Smooth(left / (double)fout);
        }
        return s;
    }

    private static double[] Normalise(double[] s, double peak)
    {
        double max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        // A silent buffer is left as it is, which avoids dividing by zero. Otherwise the loudest
        // sample, of either sign, lands exactly on the peak.
        if (max > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }

    /// <summary>Adds a decaying sine, its pitch gliding linearly from <paramref name="hz"/> to <paramref name="toHz"/> over its length.</summary>
    private static void Tone(double[] s, double at, double hz, double amp, double decay, double toHz = 0, double glideSeconds = 0,
        double vibratoHz = 0, double vibratoDepth = 0, double attackMs = 2)
    {
        // The tone runs from here to the end of the buffer and has no length of its own, so decay
        // must quieten it in time; a start past the end adds nothing.
        int start = Samples(at);
        int attack = Math.Max(1, Samples(attackMs / 1000));
        double phase = 0;
        // Zero, the default, means no glide: the pitch stays at hz.
        if (toHz <= 0) toHz = hz;
        if (glideSeconds <= 0) glideSeconds = (s.Length - start) / (double)Rate;
        for (int i = start; i < s.Length; i++)
        {
            double t = (i - start) / (double)Rate;
            // Once glideSeconds have passed, the pitch holds at toHz for the rest of the buffer.
            double f = hz + (toHz - hz) * Math.Min(1, t / glideSeconds);
            if (vibratoDepth > 0) f *= 1 + vibratoDepth * Sin(vibratoHz * t);
            // Decay is a rate per second: 9 brings the level to about 37% after 0.11 s and to 1%
            // after 0.5 s.
            double env = Smooth((i - start) / (double)attack) * Exp(-decay * t);
            s[i] += amp * env * Sin(phase);
            // Phase is summed sample by sample instead of computed as f * t, which would give
            // wrong pitches while f changes.
            phase += f / Rate;
            // Dropping whole turns leaves the sine unchanged and keeps the number small enough to
            // stay precise.
            if (phase > 1e6) phase -= Math.Floor(phase);
        }
    }

    /// <summary>A glass tap: a bright partial stack with inharmonic upper partials that die first.</summary>
    private static void Glass(double[] s, double at, double hz, double amp, double decay)
    {
        Tone(s, at, hz, amp, decay, attackMs: 1);
        Tone(s, at, hz * 2.52, amp * 0.4, decay * 1.7, attackMs: 1);
        Tone(s, at, hz * 3.9, amp * 0.15, decay * 3, attackMs: 1);
    }

    private static double[] Clink()
    {
        var s = new double[Samples(0.5)];
        Glass(s, 0, 1568, 1, 9);
        var n = new Noise(3);
        // About 88 samples of noise, falling linearly to nothing, give the tap its contact tick.
        for (int i = 0; i < Samples(0.004); i++) s[i] += 0.2 * n.Next() * (1 - i / (double)Samples(0.004));
        return s;
    }

    private static double[] Crack()
    {
        var s = new double[Samples(0.22)];
        var n = new Noise(7);
        var lp = new LowPass(1500, Rate);
        double[] bursts = [0, 0.011, 0.027, 0.05, 0.078];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate, white = n.Next();
            // Subtracting the low-passed signal from the white noise leaves its high part.
            double hiss = white - lp.Next(white);
            double env = 0;
            // Later bursts are weaker: the one at 0.078 s has weight 1 - 0.468 = 0.532. The weight
            // would turn negative for a burst later than 1/6 s.
            foreach (var b in bursts) if (t >= b) env += Exp(-260 * (t - b)) * (1 - b * 6);
            s[i] = hiss * (0.35 * Exp(-30 * t) + env);
        }
        // Added after the loop, which assigns its samples and would wipe out an earlier tone.
        Tone(s, 0, 320, 0.35, 40, toHz: 240);
        return s;
    }

    private static double[] Shatter()
    {
        var s = new double[Samples(0.9)];
        var n = new Noise(11);
        var soft = new LowPass(6000, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            s[i] = 0.6 * soft.Next(n.Next()) * Exp(-7 * t);
        }
        // A generator of its own, so changing the length of the hiss above does not alter the
        // shards drawn here.
        var pick = new Noise(12);
        for (int k = 0; k < 18; k++)
        {
            double u = pick.Range(0, 1);
            // Squaring u crowds the shards towards the start: u = 0.5 gives 0.11 s, not 0.225 s.
            // The draws are taken in argument order, so reordering them changes the sound.
            Glass(s, 0.45 * u * u, pick.Range(1900, 4200), pick.Range(0.12, 0.35), pick.Range(14, 30));
        }
        return s;
    }

    /// <summary>A soft bell: sine with a quiet octave.</summary>
    private static void Bell(double[] s, double at, double hz, double amp, double decay, double attackMs = 2)
    {
        Tone(s, at, hz, amp, decay, attackMs: attackMs);
        Tone(s, at, hz * 2, amp * 0.25, decay * 1.5, attackMs: attackMs);
    }

    private static double[] Coin()
    {
        var s = new double[Samples(0.35)];
        Bell(s, 0, 987.77, 0.8, 22);
        // By now the first bell has fallen to about a fifth of its level, so this higher one
        // stands out.
        Bell(s, 0.07, 1318.51, 1, 9);
        return s;
    }

    private static double[] Whoosh()
    {
        var s = new double[Samples(0.5)];
        var n = new Noise(21);
        var bp = new BandPass(1.1, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            double u = i / (double)s.Length;
            // Half a wave, 0 to 1 and back to 0, drives both filter frequency and loudness: a
            // quarter of the way in it is 0.71, giving about 1390 Hz at half gain.
            double rise = Sin(u * 0.5);
            s[i] = bp.Next(n.Next(), 400 + 1400 * rise) * rise * rise;
        }
        return s;
    }

    private static double[] Click()
    {
        var s = new double[Samples(0.06)];
        Tone(s, 0, 1800, 1, 70, attackMs: 0.5);
        Tone(s, 0, 900, 0.5, 90, attackMs: 0.5);
        return s;
    }

    /// <summary>A round organ-like note for the celebration: sine, octave and a little twelfth.</summary>
    private static void Note(double[] s, double at, double hz, double amp, double decay, double vibrato = 0)
    {
        Tone(s, at, hz, amp, decay, vibratoHz: 5.5, vibratoDepth: vibrato, attackMs: 8);
        Tone(s, at, hz * 2, amp * 0.3, decay * 1.4, vibratoHz: 5.5, vibratoDepth: vibrato, attackMs: 8);
        Tone(s, at, hz * 3, amp * 0.1, decay * 2, vibratoHz: 5.5, vibratoDepth: vibrato, attackMs: 8);
    }

    private static double[] Fanfare()
    {
        var s = new double[Samples(1.5)];
        Note(s, 0, 523.25, 0.7, 6);
        Note(s, 0.13, 659.26, 0.7, 6);
        Note(s, 0.26, 783.99, 0.7, 6);
        // The three rising notes end in a chord: this top note and the two below share a start and
        // a slower decay, so they ring on together.
        Note(s, 0.39, 1046.5, 0.8, 2.4, vibrato: 0.004);
        Note(s, 0.39, 659.26, 0.35, 2.4, vibrato: 0.004);
        Note(s, 0.39, 783.99, 0.35, 2.4, vibrato: 0.004);
        return s;
    }

    private static double[] GateUp()
    {
        var s = new double[Samples(0.5)];
        Glass(s, 0, 1318.51, 0.8, 11);
        // Half as high again as the first tap, so the pair steps upwards.
        Glass(s, 0.08, 1975.53, 1, 8);
        return s;
    }

    private static double[] GateDown()
    {
        var s = new double[Samples(0.4)];
        Tone(s, 0, 540, 1, 6, toHz: 300, glideSeconds: 0.35, attackMs: 6);
        // Start and end are both double those of the tone above, so it stays an octave higher
        // throughout the glide.
        Tone(s, 0, 1080, 0.3, 9, toHz: 600, glideSeconds: 0.35, attackMs: 6);
        return s;
    }

    private static double[] Bolt()
    {
        var s = new double[Samples(0.6)];
        // Partials at 1/k strength make a buzzy tone rising two octaves. The fifth ends near 4400
        // Hz; from the thirteenth on they would pass half the sample rate, 11025 Hz, and alias.
        for (int k = 1; k <= 5; k++)
            Tone(s, 0, 220 * k, 1.0 / k, 2.5, toHz: 880 * k, glideSeconds: 0.5, vibratoHz: 18, vibratoDepth: 0.03, attackMs: 15);
        var n = new Noise(31);
        var lp = new LowPass(2500, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate, white = n.Next();
            s[i] += 0.25 * (white - lp.Next(white)) * Smooth(t / 0.3) * Exp(-3 * t);
        }
        return s;
    }

    private static double[] Trampoline()
    {
        var s = new double[Samples(0.5)];
        // The pitch leaps up within 0.12 s, then wobbles by 5% around 440 Hz, about 418 to 462 Hz.
        Tone(s, 0, 160, 1, 6, toHz: 440, glideSeconds: 0.12, vibratoHz: 9, vibratoDepth: 0.05, attackMs: 4);
        Tone(s, 0, 320, 0.2, 9, toHz: 880, glideSeconds: 0.12, vibratoHz: 9, vibratoDepth: 0.05, attackMs: 4);
        return s;
    }

    private static double[] Pillow()
    {
        var s = new double[Samples(0.3)];
        var n = new Noise(41);
        var lp = new LowPass(400, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            // Only the low part of the noise is kept, and it dies within a fraction of a second,
            // giving a dull thud.
            s[i] = 0.9 * lp.Next(n.Next()) * Exp(-18 * t);
        }
        Tone(s, 0, 110, 0.8, 14, toHz: 70, glideSeconds: 0.2, attackMs: 6);
        return s;
    }

    private static double[] Pour()
    {
        var s = new double[Samples(0.7)];
        var n = new Noise(51);
        var lp = new LowPass(900, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            double u = i / (double)s.Length;
            // A bed of low noise that swells to the middle and sinks back to nothing at the end.
            s[i] = 0.35 * lp.Next(n.Next()) * Sin(u * 0.5);
        }
        var pick = new Noise(52);
        for (int k = 0; k < 14; k++)
        {
            double at = pick.Range(0, 0.55), f0 = pick.Range(500, 1100);
            // Each bubble is a short blip rising by 1.4 times its pitch. The latest starts at 0.55
            // s, leaving 0.15 s in which a decay of 45 takes it to about 0.1%.
            Tone(s, at, f0, pick.Range(0.25, 0.5), 45, toHz: f0 * 1.4, glideSeconds: 0.05, attackMs: 2);
        }
        return s;
    }

    /// <summary>
    /// A low rolling rumble with a gentle four-beat wobble. One second plus a tenth is rendered after a tenth of
    /// warm-up; the extra tenth is cross-faded (equal power) into the start, so the loop has no seam.
    /// </summary>
    private static double[] Rolling()
    {
        int length = Samples(1.0), overlap = Samples(0.1), warm = Samples(0.1);
        var raw = new double[warm + length + overlap];
        var n = new Noise(1234);
        var low1 = new LowPass(140, Rate);
        var low2 = new LowPass(140, Rate);
        var grit = new BandPass(1.4, Rate);
        for (int i = 0; i < raw.Length; i++)
        {
            // Time is negative during the warm-up, which lets the filters settle before any sample
            // that is kept.
            double t = (i - warm) / (double)Rate, white = n.Next();
            double rumble = low2.Next(low1.Next(white)) * 6;
            // Four wobbles a second fit the one-second loop a whole number of times, so the level
            // matches at the seam; a changed length or rate must keep that.
            raw[i] = (rumble + 0.12 * grit.Next(white, 600)) * (0.75 + 0.25 * Sin(4 * t));
        }
        var s = new double[length];
        for (int i = 0; i < length; i++)
        {
            double v = raw[warm + i];
            if (i < overlap)
            {
                double u = i / (double)overlap;
                // At i = 0 this yields only raw[warm + length], the sample right after the one the
                // loop ends on, so the wrap is continuous. The two weights' squares sum to 1,
                // which keeps the loudness even.
                v = v * Sin(u / 4) + raw[warm + length + i] * Sin((1 - u) / 4);
            }
            s[i] = v;
        }
        return s;
    }
}
