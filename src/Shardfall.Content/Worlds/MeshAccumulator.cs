using System.Numerics;
using Shardfall.Engine.Rendering;

namespace Shardfall.Content.Worlds;

/// <summary>
/// Flat-shaded triangles gathered for one colour, split into meshes that fit 16-bit indices. The lists they are
/// gathered in are handed on to the next course's scenery once its meshes are made: a world of a few hundred
/// thousand corners would otherwise grow its lists from empty, doubling and copying, for every course.
/// </summary>
internal sealed class MeshAccumulator
{
    private const int MaxVertices = 60000;
    [ThreadStatic] private static Stack<List<Vector3>>? s_spare;
    private readonly List<(List<Vector3> V, List<Vector3> N)> _parts = new() { (Rent(), Rent()) };

    private static List<Vector3> Rent() => s_spare is { Count: > 0 } spare ? spare.Pop() : new List<Vector3>();

    private static void GiveBack(List<Vector3> list)
    {
        list.Clear();
        (s_spare ??= new Stack<List<Vector3>>()).Push(list);
    }

    public int VertexCount => _parts.Sum(p => p.V.Count);

    /// <summary>A triangle with its own face normal, turned to face the side <paramref name="outward"/> points to.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-10f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0) { (b, c) = (c, b); n = -n; }
        var part = _parts[^1];
        if (part.V.Count + 3 > MaxVertices) { part = (Rent(), Rent()); _parts.Add(part); }
        // Counter-clockwise seen from outside here; meshes store clockwise (see Mesh), so b and c swap.
        part.V.Add(a); part.V.Add(c); part.V.Add(b);
        part.N.Add(n); part.N.Add(n); part.N.Add(n);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    public void Box(Vector3 min, Vector3 max)
    {
        Vector3 P(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        Quad(P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1), Vector3.UnitX);
        Quad(P(0, 0, 0), P(0, 1, 0), P(0, 1, 1), P(0, 0, 1), -Vector3.UnitX);
        Quad(P(0, 1, 0), P(0, 1, 1), P(1, 1, 1), P(1, 1, 0), Vector3.UnitY);
        Quad(P(0, 0, 1), P(0, 1, 1), P(1, 1, 1), P(1, 0, 1), Vector3.UnitZ);
        Quad(P(0, 0, 0), P(0, 1, 0), P(1, 1, 0), P(1, 0, 0), -Vector3.UnitZ);
    }

    /// <summary>The meshes of the triangles gathered; afterwards the accumulator is spent (its lists go to the next one).</summary>
    public IEnumerable<Mesh> Build(string name)
    {
        foreach (var (v, n) in _parts)
        {
            if (v.Count == 0) continue;
            var indices = new int[v.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = i;
            yield return new Mesh(v.ToArray(), n.ToArray(), indices, null, name);
        }
        foreach (var (v, n) in _parts)
        {
            GiveBack(v);
            GiveBack(n);
        }
        _parts.Clear();
    }
}
