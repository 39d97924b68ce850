/*
 * Checks the generated meshes for size, winding, normals and caching, the refusal of bad input,
 * and how bounds follow a transform. Generators lists each shape with its expected counts and box,
 * and one theory puts all of them through the same checks. AssertNear compares points with a small
 * tolerance, as the corners come from float arithmetic.
 */
using System.Numerics;
using Shardfall.Engine.Rendering;

namespace Shardfall.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Points are (radius, height), from the axis out, up the wall and back to the axis. The
    /// repeated point adds a ring in the same place, so seven points make seven rings.
    /// </summary>
    private static readonly Vector2[] GlassProfile = { new(0, 0), new(0.4f, 0), new(0.4f, 0), new(0.5f, 1.2f), new(0.45f, 1.2f), new(0.35f, 0.1f), new(0, 0.1f) };

    /// <summary>
    /// Each row holds a function, so the test can ask for the same mesh twice. Counts are written
    /// as products that show their origin: the lathe has 7 rings of 21 vertices, 20 segments and
    /// one more to close the seam, and 6 bands of 20 quads.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, int, int, Vector3, Vector3> Generators => new()
    {
        { "box", () => MeshFactory.Box(2, 1, 4), 24, 12, new(-1, -0.5f, -2), new(1, 0.5f, 2) },
        { "plane", () => MeshFactory.Plane(10, 20), 4, 2, new(-5, 0, -10), new(5, 0, 10) },
        { "stairs", () => MeshFactory.Stairs(5, 3, 0.2f, 0.5f), 5 * 24, 5 * 12, new(-1.5f, 0, 0), new(1.5f, 1f, 2.5f) },
        { "cylinder", () => MeshFactory.Cylinder(0.5f, 2, 16), 4 * 17, 16 * 4, new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f) },
        { "sphere", () => MeshFactory.Sphere(1, 12, 8), 9 * 13, 2 * 12 * 7, new(-1, -1, -1), new(1, 1, 1) },
        { "capsule", () => MeshFactory.Capsule(0.5f, 2, 12), 18 * 13, 2 * 12 * 17 - 2 * 12, new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f) },
        { "gate", () => MeshFactory.GateFrame(4, 3, 0.3f, 0.2f), 72, 36, new(-2, 0, -0.1f), new(2, 3, 0.1f) },
        { "lathe", () => MeshFactory.Lathe(GlassProfile, 20), 7 * 21, 6 * 20 * 2, new(-0.5f, 0, -0.5f), new(0.5f, 1.2f, 0.5f) },
        { "arrow", () => MeshFactory.Arrow(1, 2, 0.2f), 2 * 7 + 7 * 4, 2 * 3 + 7 * 2, new(-0.5f, -1, -0.1f), new(0.5f, 1, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void GeneratorsGiveTheExpectedCountsBoundsAndWinding(string name, Func<Mesh> make, int vertices, int triangles, Vector3 min, Vector3 max)
    {
        var mesh = make();
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        AssertNear(min, mesh.Bounds.Min, name);
        AssertNear(max, mesh.Bounds.Max, name);

        // Every triangle winds clockwise seen from the side its normals face (what the backends cull by).
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            // For corners stored in the expected order this product points away from the normals'
            // side, so its dot product with their sum is negative.
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // Triangles without area, as at a sphere's poles or the lathe's doubled ring, have no
            // direction to test.
            if (cross.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(cross, n[a] + n[b] + n[c]) < 0, $"{name}: triangle {t / 3} winds against its normals");
        }
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);
        Assert.Same(mesh, make()); // cached by parameters
    }

    [Fact]
    public void DifferentParametersGiveDifferentMeshesAndBadInputIsRefused()
    {
        Assert.NotSame(MeshFactory.Box(1, 1, 1), MeshFactory.Box(1, 1, 2));
        // The shorter profile begins with the same four points, so the cache must tell profiles
        // apart by more than how they start.
        Assert.NotSame(MeshFactory.Lathe(GlassProfile), MeshFactory.Lathe(GlassProfile.AsSpan(0, 4)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Stairs(0, 1, 1, 1));
        Assert.Throws<ArgumentException>(() => MeshFactory.Lathe(new[] { new Vector2(-1, 0), new Vector2(1, 1) }));
        // Three vertices allow the indices 0 to 2, so 3 is out of range.
        Assert.Throws<ArgumentException>(() => new Mesh(new Vector3[3], new Vector3[3], new[] { 0, 1, 3 }));
    }

    [Fact]
    public void WorldBoundsFollowPositionRotationAndScale()
    {
        var b = MeshFactory.Box(2, 1, 1).Bounds;
        // Applied from left to right: the size (2, 1, 1) is scaled to (2, 2, 1), the quarter turn
        // swaps x and z to give (1, 2, 2), and the move then shifts the centre to x = 10.
        var m = Matrix4x4.CreateScale(1, 2, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var w = b.Transformed(m);
        AssertNear(new Vector3(10, 0, 0), w.Center, "centre");
        AssertNear(new Vector3(1, 2, 2), w.Size, "size");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
    }
}
