using System.Numerics;
using Shardfall.Engine.Rendering.Raylib;

namespace Shardfall.Engine.Tests.Rendering;

/// <summary>
/// Each toon draw gets only the contact-shadow casters that can reach its box. Dropping a caster must change no
/// pixel: wherever the toon program's blob formula darkens a point of a box, the caster has to be kept for that box.
/// </summary>
public class ContactShadowReachTests
{
    private const float Strength = 0.6f;

    /// <summary>The toon program's factor for one caster at one point (its <c>contactShadow</c>, in single precision).</summary>
    private static float Factor(Vector4 c, Vector3 p)
    {
        float below = c.Y - p.Y;
        if (below < 0f) return 1f;
        float spread = c.W * (0.9f + below * 0.25f);
        float r = new Vector2(p.X - c.X, p.Z - c.Z).Length() / spread;
        float fade = Math.Clamp(1f - below / (c.W * 8f + 1f), 0f, 1f);
        float t = Math.Clamp((r - 0.35f) / (1f - 0.35f), 0f, 1f);
        float smooth = t * t * (3f - 2f * t);
        return 1f - Strength * (1f - smooth) * fade;
    }

    public static TheoryData<string, Vector4, Vector3, Vector3, bool> Cases => new()
    {
        { "a floor right under the caster", new Vector4(0, 1, 0, 0.5f), new Vector3(-2, -0.2f, -2), new Vector3(2, 0, 2), true },
        { "a box wholly above the caster's centre", new Vector4(0, 1, 0, 0.5f), new Vector3(-2, 1.2f, -2), new Vector3(2, 3, 2), false },
        { "a floor deeper than the blob fades", new Vector4(0, 1, 0, 0.5f), new Vector3(-2, -9, -2), new Vector3(2, -4.5f, 2), false },
        { "a floor beside the caster, past its widest blob", new Vector4(0, 1, 0, 0.5f), new Vector3(4, -1, -2), new Vector3(8, 0, 2), false },
        { "a floor beside the caster, within its widest blob", new Vector4(0, 1, 0, 0.5f), new Vector3(0.9f, -1, -2), new Vector3(8, 0, 2), true },
        { "a thin strip under a caster far along the course", new Vector4(3, 5, 800, 0.3f), new Vector3(2.5f, 4.6f, 799), new Vector3(3.5f, 4.7f, 801), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ACasterIsKeptForABoxExactlyWhenItsBlobCanReachIt(string what, Vector4 caster, Vector3 min, Vector3 max, bool kept)
    {
        Assert.True(RaylibRenderer.CanReach(caster, min, max) == kept, what);
    }

    [Fact]
    public void EveryPointACasterDarkensLiesInABoxThatKeepsIt()
    {
        var random = new Random(7);
        int darkened = 0, dropped = 0;
        for (int n = 0; n < 3000; n++)
        {
            var c = new Vector4(Next(-3, 3), Next(-1, 4), Next(-3, 3), Next(0.05f, 1.2f));
            var a = new Vector3(Next(-6, 6), Next(-8, 5), Next(-6, 6));
            var size = new Vector3(Next(0, 3), Next(0, 2), Next(0, 3));
            var min = a;
            var max = a + size;
            bool kept = RaylibRenderer.CanReach(c, min, max);
            if (!kept) dropped++;
            for (int i = 0; i <= 6; i++)
                for (int j = 0; j <= 6; j++)
                    for (int k = 0; k <= 6; k++)
                    {
                        var p = min + size * new Vector3(i / 6f, j / 6f, k / 6f);
                        if (Factor(c, p) == 1f) continue;
                        darkened++;
                        Assert.True(kept, $"caster {c} darkens {p} (factor {Factor(c, p)}) but was dropped for the box {min}..{max}");
                    }
        }
        // The sample must hold both kinds, or it proves nothing.
        Assert.True(darkened > 1000 && dropped > 300, $"{darkened} darkened points, {dropped} dropped casters");

        float Next(float from, float to) => from + (float)random.NextDouble() * (to - from);
    }
}
