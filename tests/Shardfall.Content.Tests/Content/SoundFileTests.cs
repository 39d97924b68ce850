/*
 * Renders the sounds again through SoundBank and compares their bytes and file names with the
 * committed folder, then reads each committed file and holds its format, length, peak, average and
 * edges to limits. Both tests take their names from SoundBank.Render, so a newly added sound is
 * checked without a change here.
 */
using Shardfall.Content;
using Shardfall.Content.Look;
using Shardfall.Game.Sounds;

namespace Shardfall.Game.Tests.Content;

/// <summary>The committed sounds: exactly what the generator makes, and each one gentle on the ear.</summary>
public sealed class SoundFileTests
{
    private static string SoundFolder => Path.Combine(ContentPaths.Find(), SoundLoader.Folder);

    public static TheoryData<string> Sounds()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in SoundBank.Render()) data.Add(name);
        return data;
    }

    [Fact]
    public void TheGeneratorRemakesEveryCommittedSoundByteForByteAndNothingElseIsInTheFolder()
    {
        var made = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (name, wav) in SoundBank.Render())
        {
            made.Add(name + ".wav");
            Assert.True(wav.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(SoundFolder, name + ".wav"))),
                $"{name}.wav differs from what tools/SoundGen makes: run dotnet run --project tools/SoundGen -- content/sounds");
        }
        // Comparing whole sets catches a leftover file that no rendered sound accounts for; a
        // missing one already fails in the read above.
        var committed = new SortedSet<string>(Directory.GetFiles(SoundFolder, "*.wav").Select(Path.GetFileName)!, StringComparer.Ordinal);
        Assert.Equal(made, committed);
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EachSoundIsShortMonoAndSoftWithHeadroomAndNoClickAtEitherEnd(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(SoundFolder, name + ".wav"));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));        // mono
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));    // the game's rate: small files, enough for feedback
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        // Samples are two bytes each after a 44-byte header: a file of 44144 bytes holds 22050
        // samples, one second.
        var s = new short[(bytes.Length - 44) / 2];
        Buffer.BlockCopy(bytes, 44, s, 0, s.Length * 2);

        Assert.InRange(s.Length / 22050f, 0.04f, 1.6f);
        int peak = 0;
        long sum = 0;
        // Widened to int first, since Math.Abs on the short -32768 would throw.
        foreach (var v in s) { peak = Math.Max(peak, Math.Abs((int)v)); sum += v; }
        // Room for a pitch-shifted copy and a second voice on top before anything clips.
        Assert.InRange(peak / 32767f, 0.3f, 0.75f);
        // The average must stay near zero, within about 327 of 32767, so the wave is not shifted
        // to one side.
        Assert.InRange(sum / (float)s.Length / 32767f, -0.01f, 0.01f);

        if (name == SoundBank.LoopName)
        {
            // The loop's end runs into its start: no jump bigger than a neighbouring sample's.
            int seam = Math.Abs(s[^1] - s[0]), step = 0;
            for (int i = 1; i < s.Length; i++) step = Math.Max(step, Math.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= step, $"seam {seam}, largest step {step}");
            return;
        }
        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);
        int firstHalfMs = 0;
        // Eleven samples at 22050 Hz last about 0.5 ms; with a peak of 20000 they may reach 7000.
        for (int i = 0; i < 11; i++) firstHalfMs = Math.Max(firstHalfMs, Math.Abs((int)s[i]));
        Assert.True(firstHalfMs <= peak * 0.35f, $"the attack reaches {firstHalfMs} of {peak} in half a millisecond");
    }
}
