using Shardfall.Engine.Audio;
using Shardfall.Engine.Audio.Synthesis;

namespace Shardfall.Game.Sounds;

/// <summary>
/// The game's sounds made in code, for when no recording of them is at hand (a scene built in code without
/// content/sounds): glass clinks and cracks, the shatter, coins, the whoosh of a jump, the rolling loop, button
/// clicks and the win fanfare. Each is built once per process and cached. Noise comes from a fixed seed
/// (<see cref="Noise"/>): same sound every run. The shipped recordings are <see cref="SoundBank"/>'s.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    private static readonly Dictionary<string, AudioClip> s_cache = new();
    private static readonly Lock s_lock = new();

    public static AudioClip Clink => Get("clink", static () => Tones(0.35f, (880, 1f), (2637, 0.5f), (4186, 0.25f), decay: 14f));
    public static AudioClip Crack => Get("crack", static () => Burst(0.18f, decay: 28f, brightness: 0.85f, seed: 7));
    public static AudioClip Shatter => Get("shatter", static () => Mix(Burst(0.7f, decay: 7f, brightness: 0.9f, seed: 11), Tones(0.7f, (3136, 0.35f), (4699, 0.25f), (5920, 0.2f), decay: 9f)));
    public static AudioClip Coin => Get("coin", static () => Concat(Tones(0.07f, (1318, 0.8f), decay: 8f), Tones(0.25f, (1760, 0.8f), decay: 12f)));
    public static AudioClip Whoosh => Get("whoosh", static () => Sweep(0.4f));
    public static AudioClip RollingLoop => Get("rolling", static () => Rumble(1.0f));
    public static AudioClip ButtonClick => Get("click", static () => Tones(0.06f, (1200, 0.7f), (2400, 0.3f), decay: 60f));
    public static AudioClip Fanfare => Get("fanfare", static () => Concat(
        Tones(0.14f, (523, 0.6f), (1046, 0.2f), decay: 4f), Tones(0.14f, (659, 0.6f), (1318, 0.2f), decay: 4f),
        Tones(0.14f, (784, 0.6f), (1568, 0.2f), decay: 4f), Tones(0.6f, (1046, 0.7f), (2093, 0.25f), decay: 3f)));

    /// <summary>A built-in sound by name ("clink", "crack", "shatter", "coin", "whoosh", "rolling", "click", "fanfare"), or null.</summary>
    public static AudioClip? ByName(string name) => name switch
    {
        "clink" => Clink, "crack" => Crack, "shatter" => Shatter, "coin" => Coin, "whoosh" => Whoosh,
        "rolling" => RollingLoop, "click" => ButtonClick, "fanfare" => Fanfare, _ => null,
    };

    /// <summary>The clip <paramref name="audio"/> has by <paramref name="name"/>, else the one made here, else null.</summary>
    public static AudioClip? Find(AudioSystem audio, string name) => audio.Find(name) ?? ByName(name);

    private static AudioClip Get(string name, Func<float[]> make)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(name, out var c)) return c;
            c = new AudioClip(name, ToPcm(make()), SampleRate);
            s_cache[name] = c;
            return c;
        }
    }

    private static float[] Tones(float seconds, params ReadOnlySpan<(float Hz, float Amp)> partials) => Tones(seconds, 10f, partials);

    private static float[] Tones(float seconds, float decay, params ReadOnlySpan<(float Hz, float Amp)> partials)
    {
        var s = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * decay) * MathF.Min(1f, t * 400f);
            float v = 0;
            foreach (var (hz, amp) in partials) v += amp * MathF.Sin(MathF.Tau * hz * t);
            s[i] = v * env * 0.5f;
        }
        return s;
    }

    private static float[] Tones(float seconds, (float, float) a, float decay) => Tones(seconds, decay, [a]);
    private static float[] Tones(float seconds, (float, float) a, (float, float) b, float decay) => Tones(seconds, decay, [a, b]);
    private static float[] Tones(float seconds, (float, float) a, (float, float) b, (float, float) c, float decay) => Tones(seconds, decay, [a, b, c]);

    private static float[] Burst(float seconds, float decay, float brightness, uint seed)
    {
        var s = new float[(int)(seconds * SampleRate)];
        var noise = new Noise(seed);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float white = White(ref noise);
            low += (white - low) * (1f - brightness);
            float t = i / (float)SampleRate;
            s[i] = (white - low * 0.5f) * MathF.Exp(-t * decay) * 0.6f;
        }
        return s;
    }

    /// <summary>The next noise sample in single precision, in [-1, 1].</summary>
    private static float White(ref Noise noise) => (noise.NextBits() / (float)uint.MaxValue) * 2f - 1f;

    private static float[] Sweep(float seconds)
    {
        var s = new float[(int)(seconds * SampleRate)];
        var noise = Noise.FromState(99);
        float band = 0, prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float white = White(ref noise);
            float t = i / (float)s.Length;
            float k = 0.02f + 0.25f * MathF.Sin(MathF.PI * t);
            band += (white - band) * k;
            float hp = band - prev * 0.9f;
            prev = band;
            s[i] = hp * MathF.Sin(MathF.PI * t) * 1.4f;
        }
        return s;
    }

    /// <summary>A low rolling rumble whose end meets its start, so it loops without a click.</summary>
    private static float[] Rumble(float seconds)
    {
        var s = new float[(int)(seconds * SampleRate)];
        var noise = Noise.FromState(1234);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float white = White(ref noise);
            low += (white - low) * 0.03f;
            float t = i / (float)SampleRate;
            s[i] = low * 2.2f * (0.8f + 0.2f * MathF.Sin(MathF.Tau * 6f * t));
        }
        int fade = SampleRate / 50;
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            s[i] *= w;
            s[^(i + 1)] *= w;
        }
        return s;
    }

    private static float[] Mix(float[] a, float[] b)
    {
        var s = new float[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < s.Length; i++) s[i] = (i < a.Length ? a[i] : 0) + (i < b.Length ? b[i] : 0);
        return s;
    }

    private static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int o = 0;
        foreach (var p in parts) { p.CopyTo(s, o); o += p.Length; }
        return s;
    }

    private static short[] ToPcm(float[] s)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)(Math.Clamp(s[i], -1f, 1f) * 32000f);
        return pcm;
    }
}
