using System.Numerics;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// Triangles in an object's own frame: positions, normals, texture coordinates and indices, with the box
/// around them. A mesh never changes once built, so a backend uploads it once and every renderer using it
/// shares the copy on the graphics card. Triangles wind clockwise seen from outside (the convention of our
/// left-handed world: x right, y up, z forward), which the backends rely on for back-face culling.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uv;
    private readonly int[] _indices;
    private static int s_nextId;

    /// <summary>Builds a mesh; arrays are taken as they are (not copied). Normals and uv must match the vertex count.</summary>
    public Mesh(Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uv = null, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length) throw new ArgumentException($"Mesh '{name}': {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        if (uv != null && uv.Length != vertices.Length) throw new ArgumentException($"Mesh '{name}': {uv.Length} texture coordinates for {vertices.Length} vertices.", nameof(uv));
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        if (vertices.Length > 65535) throw new ArgumentException($"Mesh '{name}': {vertices.Length} vertices; at most 65535 fit 16-bit indices.", nameof(vertices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh '{name}': index {i} outside {vertices.Length} vertices.", nameof(indices));
        _vertices = vertices;
        _normals = normals;
        _indices = indices;
        _uv = uv ?? new Vector2[vertices.Length];
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
        if (vertices.Length == 0) Bounds = default;
        else
        {
            var min = vertices[0];
            var max = vertices[0];
            foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            Bounds = Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The mesh's name, for the log and the debug screens.</summary>
    public string Name { get; }
    /// <summary>Unique per mesh in the process; backends key their uploaded copies by it.</summary>
    public int Id { get; }
    /// <summary>Vertex positions in the mesh's own frame, in metres.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;
    /// <summary>Unit normals, one per vertex.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;
    /// <summary>Texture coordinates, one per vertex (all zero when built without).</summary>
    public ReadOnlySpan<Vector2> Uv => _uv;
    /// <summary>Vertex indices, three per triangle, wound clockwise seen from outside.</summary>
    public ReadOnlySpan<int> Indices => _indices;
    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;
    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _indices.Length / 3;
    /// <summary>The box around every vertex, in the mesh's own frame.</summary>
    public Bounds Bounds { get; }

    /// <summary>The name and its counts of vertices and triangles, for the log.</summary>
    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
