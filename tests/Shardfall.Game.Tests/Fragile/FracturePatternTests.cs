using System.Numerics;
using Shardfall.Game.Fragile;

namespace Shardfall.Game.Tests.Fragile;

public class FracturePatternTests
{
    private static readonly List<Vector2> s_glass = [new(0.3f, 0f), new(0.32f, 0.4f), new(0.25f, 0.7f)];

    // The breaks of an item come from the game's own seeded generator, so a seed gives the same shards and
    // crack lines in every process, on every machine and with every runtime version (replays and state hashes
    // rely on it). The recorded figures are of that generator; positions are rounded to a tenth of a millimetre.
    [Theory]
    [InlineData(1, 0xe0f751533c595551UL, 0xf82ceb581e5392d2UL)]
    [InlineData(12345, 0x41aa99481b577362UL, 0x25b327af07cd020eUL)]
    public void ASeedBreaksAnItemTheSameWayEverywhere(int seed, ulong shards, ulong cracks)
    {
        var pieces = FractureMeshes.Shards(s_glass, 0.02f, 8, 3, seed);
        var lines = FractureMeshes.Cracks(s_glass, seed);

        Assert.Equal((shards, cracks), (Hash(pieces.Select(p => p.Centre)), Hash(lines.Vertices.ToArray())));
        Assert.Equal(Hash(pieces.Select(p => p.Centre)), Hash(FractureMeshes.Shards(s_glass, 0.02f, 8, 3, seed).Select(p => p.Centre)));
    }

    [Fact]
    public void AnotherSeedBreaksItAnotherWay()
    {
        Assert.NotEqual(Hash(FractureMeshes.Shards(s_glass, 0.02f, 8, 3, 1).Select(p => p.Centre)),
            Hash(FractureMeshes.Shards(s_glass, 0.02f, 8, 3, 2).Select(p => p.Centre)));
        Assert.NotEqual(Hash(FractureMeshes.Cracks(s_glass, 1).Vertices.ToArray()), Hash(FractureMeshes.Cracks(s_glass, 2).Vertices.ToArray()));
    }

    private static ulong Hash(IEnumerable<Vector3> points)
    {
        ulong h = 14695981039346656037UL;
        foreach (var p in points)
            foreach (float f in new[] { p.X, p.Y, p.Z })
            {
                h ^= unchecked((ulong)(long)MathF.Round(f * 10000f));
                h *= 1099511628211UL;
            }
        return h;
    }
}
