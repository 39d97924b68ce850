using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Shardfall.Engine.Rendering.Raylib;

/// <summary>Uploads each engine <see cref="Mesh"/> once and keeps the copy on the graphics card by mesh id.</summary>
internal sealed unsafe class RaylibMeshes : IDisposable
{
    private readonly Dictionary<int, RlMesh> _uploaded = new(1024);

    public RlMesh Get(Mesh mesh)
    {
        if (_uploaded.TryGetValue(mesh.Id, out var m)) return m;
        m = Upload(mesh);
        _uploaded[mesh.Id] = m;
        return m;
    }

    public int Count => _uploaded.Count;

    // Kept between uploads: a mesh first met in play (a break's shards, a glass's liquid) makes no garbage once
    // these have grown to the largest mesh.
    private readonly Dictionary<(int, int, int), Vector3> _sums = new(4096);
    private Vector3[] _directions = new Vector3[4096];

    private RlMesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var m = new RlMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        m.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Tangents = (float*)RL.MemAlloc((uint)(n * 4 * sizeof(float)));
        m.Indices = (ushort*)RL.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        var v = mesh.Vertices;
        var nn = mesh.Normals;
        var uv = mesh.Uv;
        var outline = OutlineDirections(mesh);
        for (int i = 0; i < n; i++)
        {
            m.Vertices[i * 3] = v[i].X; m.Vertices[i * 3 + 1] = v[i].Y; m.Vertices[i * 3 + 2] = v[i].Z;
            m.Normals[i * 3] = nn[i].X; m.Normals[i * 3 + 1] = nn[i].Y; m.Normals[i * 3 + 2] = nn[i].Z;
            m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y;
            m.Tangents[i * 4] = outline[i].X; m.Tangents[i * 4 + 1] = outline[i].Y; m.Tangents[i * 4 + 2] = outline[i].Z; m.Tangents[i * 4 + 3] = 1;
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i++) m.Indices[i] = (ushort)idx[i];
        RL.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// The outline hull is pushed out along the normal averaged over every vertex at the same position, so
    /// hard-edged shapes (boxes, stairs) keep a closed outline instead of splitting at the corners.
    /// </summary>
    private Vector3[] OutlineDirections(Mesh mesh)
    {
        var sums = _sums;
        sums.Clear();
        var v = mesh.Vertices;
        var n = mesh.Normals;
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1000), (int)MathF.Round(p.Y * 1000), (int)MathF.Round(p.Z * 1000));
        for (int i = 0; i < v.Length; i++)
        {
            var k = Key(v[i]);
            sums[k] = sums.GetValueOrDefault(k) + n[i];
        }
        if (_directions.Length < v.Length) _directions = new Vector3[Math.Max(v.Length, _directions.Length * 2)];
        var result = _directions;
        for (int i = 0; i < v.Length; i++)
        {
            var s = sums[Key(v[i])];
            result[i] = s.LengthSquared() > 1e-8f ? Vector3.Normalize(s) : n[i];
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var m in _uploaded.Values) RL.UnloadMesh(m);
        _uploaded.Clear();
    }
}
