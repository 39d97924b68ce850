namespace Shardfall.Engine.Audio;

/// <summary>
/// A sound: mono 16-bit samples at <see cref="SampleRate"/>, synthesized in code (see <see cref="Synthesis"/>)
/// or read from a WAV file. Immutable; backends load it once and keep their copy.
/// </summary>
public sealed class AudioClip
{
    private static int s_nextId;
    private readonly short[] _samples;

    /// <summary>The rate of a clip made without one: CD quality.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>
    /// A clip of <paramref name="samples"/> (mono, 16-bit) at <paramref name="sampleRate"/> samples a second (1000 or
    /// more); the array is kept, not copied, and must not change afterwards.
    /// </summary>
    public AudioClip(string name, short[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>
    /// The clip's name: the sound's name in the catalogue, or the WAV file's name without its extension.
    /// </summary>
    public string Name { get; }
    /// <summary>A number unique to this clip in the process, from 1 up; backends key their loaded copy by it.</summary>
    public int Id { get; }
    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }
    /// <summary>The mono 16-bit samples, start to end.</summary>
    public ReadOnlySpan<short> Samples => _samples;
    /// <summary>The clip's length in seconds at pitch 1.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    /// <summary>A sound file larger than this is not a sound of this game (ten seconds of CD-quality stereo is under 2 MB).</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <summary>Reads a PCM WAV file (8 or 16 bit, mono or stereo; stereo is mixed down).</summary>
    public static AudioClip LoadWav(string path)
    {
        var bytes = Storage.SafeFile.ReadAllBytes(path, MaxFileBytes);
        try { return FromWav(Path.GetFileNameWithoutExtension(path), bytes); }
        catch (FormatException e) { throw new FormatException($"{path}: {e.Message}", e); }
    }

    /// <summary>
    /// Reads a PCM WAV file held in memory (8 or 16 bit, mono or stereo; stereo is mixed down); <paramref name="name"/>
    /// names the clip. Throws <see cref="FormatException"/> for anything else.
    /// </summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 44 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException("not a RIFF/WAVE file.");
        int channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            int size = BitConverter.ToInt32(wav.Slice(pos + 4, 4));
            var body = wav.Slice(pos + 8, Math.Min(size, wav.Length - pos - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                if (BitConverter.ToInt16(body[..2]) != 1) throw new FormatException("only uncompressed PCM is supported.");
                channels = BitConverter.ToInt16(body.Slice(2, 2));
                rate = BitConverter.ToInt32(body.Slice(4, 4));
                bits = BitConverter.ToInt16(body.Slice(14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels < 1 || (bits != 8 && bits != 16)) throw new FormatException($"unsupported format ({channels} channels, {bits} bits).");
                int bytesPer = bits / 8;
                int frames = body.Length / (bytesPer * channels);
                var samples = new short[frames];
                for (int f = 0; f < frames; f++)
                {
                    int sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        int o = (f * channels + c) * bytesPer;
                        sum += bits == 16 ? BitConverter.ToInt16(body.Slice(o, 2)) : (body[o] - 128) << 8;
                    }
                    samples[f] = (short)(sum / channels);
                }
                return new AudioClip(name, samples, rate);
            }
            pos += 8 + size + (size & 1);
        }
        throw new FormatException("no data chunk.");
    }

    /// <summary>The clip's name and length in seconds, for the log.</summary>
    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
