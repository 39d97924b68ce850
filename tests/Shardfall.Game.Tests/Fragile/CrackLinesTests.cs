using System.Numerics;
using Shardfall.Game.Fragile;

namespace Shardfall.Game.Tests.Fragile;

public class CrackLinesTests
{
    private static readonly List<Vector2> s_glass = [new(0.3f, 0f), new(0.32f, 0.4f), new(0.25f, 0.7f)];

    // However the item lies as it rolls, some crack lines face the camera: they run on both sides of the
    // item, and every strip has both faces, so one on the far side still shows through the glass.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void CracksRunOnBothSidesAndShowFromEitherFace(int seed)
    {
        var mesh = FractureMeshes.Cracks(s_glass, seed);
        var v = mesh.Vertices;
        // Each quarter of the way round, seen square on, shows some crack.
        foreach (var facing in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
        {
            int seen = 0;
            foreach (var p in v) if (Vector2.Dot(Vector2.Normalize(new Vector2(p.X, p.Z)), facing) > 0.7f) seen++;
            Assert.True(seen >= 6, $"{seen} crack points face {facing}");
        }

        var idx = mesh.Indices;
        var faces = new HashSet<(int, int, int)>();
        for (int i = 0; i < idx.Length; i += 3) faces.Add(Turned(idx[i], idx[i + 1], idx[i + 2]));
        for (int i = 0; i < idx.Length; i += 3)
            Assert.Contains(Turned(idx[i], idx[i + 2], idx[i + 1]), faces);
    }

    // One face, whichever corner it starts from.
    private static (int, int, int) Turned(int a, int b, int c) =>
        a <= b && a <= c ? (a, b, c) : b <= a && b <= c ? (b, c, a) : (c, a, b);
}
