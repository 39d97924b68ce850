using System.Numerics;
using Shardfall.Engine.Rendering;

namespace Shardfall.Engine.Tests.Rendering;

/// <summary>The pillow's cushion: the size asked for, closed and lit from outside, soft at the corners and domed on top.</summary>
public class CushionMeshTests
{
    [Theory]
    [InlineData(4f, 1f, 4f, 0.85f)]
    [InlineData(3f, 0.6f, 5f, 0.5f)]
    [InlineData(0.4f, 0.16f, 0.4f, 1f)]
    public void ACushionFillsItsSizeWindsOutwardAndSwellsToTheMiddle(float x, float y, float z, float roundness)
    {
        var mesh = MeshFactory.Cushion(new Vector3(x, y, z), roundness, segments: 24, rings: 12);
        Assert.Equal(13 * 25, mesh.VertexCount);
        Assert.Equal(2 * 24 * 11, mesh.TriangleCount);
        Assert.True(Vector3.Distance(new Vector3(-x, -y, -z) * 0.5f, mesh.Bounds.Min) < 1e-3f, $"min {mesh.Bounds.Min}");
        Assert.True(Vector3.Distance(new Vector3(x, y, z) * 0.5f, mesh.Bounds.Max) < 1e-3f, $"max {mesh.Bounds.Max}");

        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (cross.LengthSquared() < 1e-12f) continue;
            // Stored clockwise seen from the side the normals face, as every generated mesh.
            Assert.True(Vector3.Dot(cross, n[a] + n[b] + n[c]) < 0, $"triangle {t / 3} winds against its normals");
        }
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(1f, n[i].Length(), 3);
            // A convex shape around the origin: every normal points away from the middle.
            Assert.True(Vector3.Dot(n[i], v[i]) > 0f, $"vertex {i} at {v[i]} faces inward ({n[i]})");
        }

        // Soft corners: nothing reaches the corner of the box's footprint; and the top is highest in the middle.
        float cornerReach = 0f, topNearEdge = float.MinValue;
        foreach (var p in v)
        {
            cornerReach = MathF.Max(cornerReach, MathF.Min(MathF.Abs(p.X) / (x * 0.5f), MathF.Abs(p.Z) / (z * 0.5f)));
            if (MathF.Abs(p.X) > x * 0.4f || MathF.Abs(p.Z) > z * 0.4f) topNearEdge = MathF.Max(topNearEdge, p.Y);
        }
        Assert.True(cornerReach < 0.98f, $"a corner reaches {cornerReach} of the way out");
        Assert.True(topNearEdge < y * 0.5f * 0.97f, $"the top near the edge is as high as the middle ({topNearEdge})");
        Assert.Same(mesh, MeshFactory.Cushion(new Vector3(x, y, z), roundness, segments: 24, rings: 12));

        // The height a tuft is put at is the height of the surface there (to the fineness of a dense mesh).
        var fine = MeshFactory.Cushion(new Vector3(x, y, z), roundness, segments: 160, rings: 120).Vertices;
        foreach (var (u, w) in (ReadOnlySpan<(float, float)>)[(0f, 0f), (0.5f, 0.5f), (-0.3f, 0.6f)])
        {
            var at = new Vector2(u * x * 0.5f, w * z * 0.5f);
            Vector3 nearest = default;
            float best = float.MaxValue;
            foreach (var p in fine)
            {
                if (p.Y <= 0f) continue;
                float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), at);
                if (d < best) { best = d; nearest = p; }
            }
            Assert.True(MathF.Abs(nearest.Y - MeshFactory.CushionTop(new Vector3(x, y, z), u, w, roundness)) < y * 0.04f,
                $"at ({u}, {w}) the surface is {nearest.Y} high, the tuft height {MeshFactory.CushionTop(new Vector3(x, y, z), u, w, roundness)}");
        }
    }
}
