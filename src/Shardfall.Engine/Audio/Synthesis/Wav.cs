namespace Shardfall.Engine.Audio.Synthesis;

/// <summary>Writes samples in [-1, 1] as a 16-bit mono PCM WAV file (the form <see cref="AudioClip.FromWav"/> reads).</summary>
public static class Wav
{
    /// <summary>The bytes of a WAV file holding <paramref name="samples"/> at <paramref name="sampleRate"/> samples a second.</summary>
    public static byte[] Encode(double[] samples, int sampleRate)
    {
        int data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var v in samples)
            w.Write((short)Math.Round(Math.Clamp(v, -1, 1) * 32767, MidpointRounding.ToEven));
        return bytes;
    }
}
