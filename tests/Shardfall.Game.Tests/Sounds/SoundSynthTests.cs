using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Shardfall.Engine.Audio;
using Shardfall.Engine.Hosting;
using Shardfall.Game.Sounds;

namespace Shardfall.Game.Tests.Sounds;

/// <summary>
/// The sounds the game makes in code when no recording is at hand. Each is pinned by the hash of its samples, so
/// moving or tidying the synthesis cannot change what the player hears; a deliberate new recipe updates the figure.
/// (They are made with single-precision sine and exponential: a maths library that rounds differently could
/// move a sample, and would show here first.)
/// </summary>
public class SoundSynthTests
{
    public static TheoryData<string, int, string> Pinned() => new()
    {
        { "clink", 15435, "DE4542EE6739C4CFD823C87AD3605A1DDCCF1A0391EB346D3DE7078F39DC3765" },
        { "crack", 7938, "09B9716644FF6558CB4BA49B0C0B85A34F0D169E6FABEF41B183495B59FB89FB" },
        { "shatter", 30870, "A1FB7645FFE2EBCD65C62696321211225D1ABFBF258744CA58441738B6E9B12F" },
        { "coin", 14112, "8865E04BA7F42E344DF4A8914374F3188C39467A1CEEA52236DB43427561C9E8" },
        { "whoosh", 17640, "B2D64D34F445288FDA750EDA1C376246C08E13F9B7159F772A74C6C97C636736" },
        { "rolling", 44100, "F4A84A540F321A8FC309B94BA295AC27209394EC75C4570CBA7E457C2C3DFD6A" },
        { "click", 2646, "CB8BFE701C5689D764CB083F37D6FD6B001665041B8CF59C8A1CDD96BE4AAD5A" },
        { "fanfare", 44982, "0B4C86C6AC6435E93613C9F27D2BDE72232A854F1C911B2D53316551E0714274" },
    };

    [Theory]
    [MemberData(nameof(Pinned))]
    public void EachMadeSoundIsAudibleAndTheSameSampleForSample(string name, int samples, string sha256)
    {
        var clip = SoundSynth.ByName(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip!.Name);
        Assert.Equal((SoundSynth.SampleRate, samples), (clip.SampleRate, clip.Samples.Length));
        Assert.Contains(clip.Samples.ToArray(), s => Math.Abs((int)s) > 1000);
        Assert.Equal(sha256, Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(clip.Samples))));
        Assert.Same(clip, SoundSynth.ByName(name));
    }

    [Fact]
    public void TheRuntimesOwnClipComesFirstAndTheMadeOneFillsIn()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.Of(host.Runtime);
        audio.SoundFolder = Path.Combine(Path.GetTempPath(), "shardfall-no-sounds-" + Guid.NewGuid().ToString("N"));
        var own = new AudioClip("coin", new short[100]);
        audio.Register("coin", own);

        Assert.Same(own, SoundSynth.Find(audio, "coin"));
        Assert.Same(SoundSynth.Clink, SoundSynth.Find(audio, "clink"));
        Assert.Null(SoundSynth.Find(audio, "no such sound"));
    }
}
