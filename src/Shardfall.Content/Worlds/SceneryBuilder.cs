using System.Numerics;
using Shardfall.Content.Look;
using Shardfall.Engine.Rendering;

namespace Shardfall.Content.Worlds;

/// <summary>
/// One merged scenery mesh, the colour it is drawn in, and whether it is small stuff (trees, rocks, buildings)
/// that the fog hides entirely past its end, or land (ground, water, hills, mountains) that shapes the horizon.
/// </summary>
public sealed record SceneryPiece(Vector4 Color, Mesh Mesh, bool Small);

/// <summary>
/// Builds the low-poly world around a course from an environment's scenery layers: flat-shaded land under and
/// beside the track, water, hills, mountains, trees, rocks, cacti and buildings, merged into one mesh per
/// colour so the whole world draws in a few calls. Its random numbers come from its own generator seeded by the
/// caller, never from the game's, so building scenery changes nothing of the game played on the course.
/// </summary>
public static class SceneryBuilder
{
    /// <summary>How far the land reaches to either side of the course, and before and after it.</summary>
    public const float SideReach = 260f, BehindStart = 120f, PastEnd = 260f;
    /// <summary>The land lies this far under the course's lowest point.</summary>
    public const float Clearance = 4f;

    /// <summary>
    /// Pieces are merged by colour within stretches of course this long, so what lies behind the camera or
    /// past the fog can be left undrawn a stretch at a time.
    /// </summary>
    public const float LandChunk = 120f, SmallChunk = 60f;

    public static IReadOnlyList<SceneryPiece> Build(IReadOnlyList<SceneryLayer> layers, CourseProfile course, ulong seed)
    {
        var meshes = new Dictionary<(Vector4, int, bool), MeshAccumulator>();
        var order = new List<(Vector4 Colour, int Chunk, bool Small)>();
        var rng = new SceneryRandom(seed);
        var land = new Land(course, layers.FirstOrDefault(l => l.Kind == SceneryKind.Ground), seed);
        bool small = false;
        float z = 0f;
        MeshAccumulator For(Vector4 colour)
        {
            int chunk = (int)MathF.Floor((z - land.MinZ) / (small ? SmallChunk : LandChunk));
            var key = (colour, chunk, small);
            if (!meshes.TryGetValue(key, out var m)) { meshes[key] = m = new MeshAccumulator(); order.Add(key); }
            return m;
        }
        MeshAccumulator At(Vector4 colour, float atZ, bool isSmall)
        {
            (z, small) = (atZ, isSmall);
            return For(colour);
        }

        foreach (var layer in layers)
        {
            switch (layer.Kind)
            {
                case SceneryKind.Ground: BuildGround(layer, land, At); break;
                case SceneryKind.Water: BuildWater(layer, land, At); break;
                default: Scatter(layer, land, rng, At); break;
            }
        }

        var result = new List<SceneryPiece>();
        foreach (var key in order)
            foreach (var mesh in meshes[key].Build("Scenery"))
                result.Add(new SceneryPiece(key.Colour, mesh, key.Small));
        return result;
    }

    /// <summary>The height of the land anywhere: flat under the course, rolling further out (in the ground layer's own scale).</summary>
    internal sealed class Land
    {
        private readonly CourseProfile _course;
        private readonly ulong _seed;
        private readonly float _roll;

        public Land(CourseProfile course, SceneryLayer? ground, ulong seed)
        {
            _course = course;
            _seed = seed;
            _roll = ground == null ? 0f : 6f * (ground.SizeMin + ground.SizeMax) * 0.5f;
        }

        public CourseProfile Course => _course;
        public float MinZ => _course.StartZ - BehindStart;
        public float MaxZ => _course.EndZ + PastEnd;

        public float BaseAt(float z) => _course.FloorAt(z) - Clearance;

        public float HeightAt(float x, float z)
        {
            float clear = _course.HalfWidthAt(z) + 8f;
            float away = MathF.Max(0f, MathF.Abs(x) - clear);
            float amp = _roll * MathF.Min(1f, away / 40f) * (1f + away / 120f);
            return BaseAt(z) + amp * (Noise(x * 0.03f, z * 0.03f) * 0.7f + Noise(x * 0.09f + 17f, z * 0.09f) * 0.3f);
        }

        /// <summary>Smooth value noise from -1 to 1 on a hashed lattice.</summary>
        private float Noise(float x, float z)
        {
            int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
            float fx = x - ix, fz = z - iz;
            fx = fx * fx * (3 - 2 * fx);
            fz = fz * fz * (3 - 2 * fz);
            float a = Lattice(ix, iz), b = Lattice(ix + 1, iz), c = Lattice(ix, iz + 1), d = Lattice(ix + 1, iz + 1);
            return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
        }

        private float Lattice(int x, int z) => SceneryRandom.Hash(_seed, (ulong)(uint)x * 73856093UL ^ (ulong)(uint)z * 19349663UL) * 2f - 1f;
    }

    /// <summary>Columns closer together near the track, wider far out where the fog takes them.</summary>
    private static readonly float[] s_columns = [0f, 6f, 12f, 19f, 27f, 37f, 50f, 66f, 86f, 112f, 145f, 190f, SideReach];
    private const float RowStep = 8f;

    private static void BuildGround(SceneryLayer layer, Land land, Func<Vector4, float, bool, MeshAccumulator> meshAt)
    {
        int rows = (int)MathF.Ceiling((land.MaxZ - land.MinZ) / RowStep);
        var xs = new float[s_columns.Length * 2 - 1];
        for (int i = 0; i < s_columns.Length; i++)
        {
            xs[s_columns.Length - 1 + i] = s_columns[i];
            xs[s_columns.Length - 1 - i] = -s_columns[i];
        }
        for (int r = 0; r < rows; r++)
        {
            float z0 = land.MinZ + r * RowStep, z1 = z0 + RowStep;
            for (int c = 0; c < xs.Length - 1; c++)
            {
                float x0 = xs[c], x1 = xs[c + 1];
                var a = new Vector3(x0, land.HeightAt(x0, z0), z0);
                var b = new Vector3(x1, land.HeightAt(x1, z0), z0);
                var cc = new Vector3(x1, land.HeightAt(x1, z1), z1);
                var d = new Vector3(x0, land.HeightAt(x0, z1), z1);
                // A patchwork of the layer's colours, one per triangle: the low-poly look.
                var m1 = meshAt(layer.Colors[(int)(SceneryRandom.Hash((ulong)r, (ulong)c * 2) * layer.Colors.Count) % layer.Colors.Count], z0, false);
                var m2 = meshAt(layer.Colors[(int)(SceneryRandom.Hash((ulong)r, (ulong)c * 2 + 1) * layer.Colors.Count) % layer.Colors.Count], z0, false);
                m1.Triangle(a, d, cc, Vector3.UnitY);
                m2.Triangle(a, cc, b, Vector3.UnitY);
            }
        }
    }

    private static void BuildWater(SceneryLayer layer, Land land, Func<Vector4, float, bool, MeshAccumulator> meshAt)
    {
        int rows = (int)MathF.Ceiling((land.MaxZ - land.MinZ) / RowStep);
        for (int r = 0; r < rows; r++)
        {
            float z0 = land.MinZ + r * RowStep, z1 = z0 + RowStep;
            float y0 = land.BaseAt(z0) + layer.Level, y1 = land.BaseAt(z1) + layer.Level;
            meshAt(layer.Colors[0], z0, false).Quad(new(-SideReach, y0, z0), new(-SideReach, y1, z1), new(SideReach, y1, z1), new(SideReach, y0, z0), Vector3.UnitY);
        }
    }

    private static void Scatter(SceneryLayer layer, Land land, SceneryRandom rng, Func<Vector4, float, bool, MeshAccumulator> meshAt)
    {
        bool small = layer.Kind is not (SceneryKind.Hills or SceneryKind.Mountains);
        float length = land.MaxZ - land.MinZ;
        int count = (int)MathF.Round(layer.Density * length / 100f);
        var (near, far) = Band(layer.Kind);
        for (int i = 0; i < count; i++)
        {
            float z = land.MinZ + rng.Next() * length;
            float size = layer.SizeMin + (layer.SizeMax - layer.SizeMin) * rng.Next();
            float clear = land.Course.HalfWidthAt(z) + near * MathF.Max(1f, size);
            float x = (clear + rng.Next() * (far - near)) * (rng.Next() < 0.5f ? -1f : 1f);
            var colour = layer.Colors[rng.Index(layer.Colors.Count)];
            var accent = layer.Accents.Count > 0 ? layer.Accents[rng.Index(layer.Accents.Count)] : colour;
            // Sunk a little, so a slope never shows light under a piece.
            var at = new Vector3(x, land.HeightAt(x, z) - 0.4f * size, z);
            float turn = rng.Next() * MathF.Tau;
            MeshAccumulator meshFor(Vector4 c) => meshAt(c, z, small);
            switch (layer.Kind)
            {
                case SceneryKind.Hills: Dome(meshFor(colour), at, 14f * size, 7f * size, turn, rng); break;
                case SceneryKind.Mountains: Peak(meshFor(colour), at, 38f * size, 42f * size, turn, rng); break;
                case SceneryKind.Rocks: Dome(meshFor(colour), at, 1.3f * size, 1.2f * size, turn, rng); break;
                case SceneryKind.Trees:
                    Prism(meshFor(accent), at, 0.28f * size, 2.2f * size, 5, turn);
                    Blob(meshFor(colour), at + new Vector3(0, 3.1f * size, 0), 1.7f * size, 1.5f * size, turn, rng);
                    break;
                case SceneryKind.Pines:
                    Prism(meshFor(accent), at, 0.25f * size, 1.6f * size, 5, turn);
                    for (int k = 0; k < 3; k++)
                        Cone(meshFor(colour), at + new Vector3(0, (1.3f + k * 1.35f) * size, 0), (1.9f - k * 0.45f) * size, 2.3f * size, 6, turn + k);
                    break;
                case SceneryKind.Cacti:
                    Prism(meshFor(colour), at, 0.4f * size, 4.2f * size, 6, turn);
                    var (sin, cos) = MathF.SinCos(turn);
                    var side = new Vector3(cos, 0, sin) * 0.75f * size;
                    Prism(meshFor(colour), at + side + new Vector3(0, 1.6f * size, 0), 0.28f * size, 1.8f * size, 6, turn);
                    Prism(meshFor(colour), at - side + new Vector3(0, 2.2f * size, 0), 0.28f * size, 1.4f * size, 6, turn);
                    break;
                case SceneryKind.Buildings:
                    Building(layer, meshFor(colour), meshFor(accent), layer.Accents.Count > 1 ? meshFor(layer.Accents[^1]) : null, at, size, x, rng);
                    break;
            }
        }
    }

    /// <summary>How far out a kind stands: its nearest distance beyond the track's edge, and the width of its band.</summary>
    private static (float Near, float Far) Band(SceneryKind kind) => kind switch
    {
        SceneryKind.Mountains => (140f, 100f),
        SceneryKind.Hills => (28f, 120f),
        SceneryKind.Buildings => (10f, 100f),
        SceneryKind.Rocks => (5f, 60f),
        _ => (7f, 80f),
    };

    private static void Building(SceneryLayer layer, MeshAccumulator walls, MeshAccumulator roof, MeshAccumulator? windows, Vector3 at,
        float size, float x, SceneryRandom rng)
    {
        float w = (6f + rng.Next() * 8f) * size, d = (6f + rng.Next() * 8f) * size, h = (6f + rng.Next() * rng.Next() * 22f) * size;
        var min = new Vector3(at.X - w / 2, at.Y, at.Z - d / 2);
        var max = new Vector3(at.X + w / 2, at.Y + h, at.Z + d / 2);
        walls.Box(min, max);
        roof.Box(new Vector3(min.X - 0.3f, max.Y, min.Z - 0.3f), new Vector3(max.X + 0.3f, max.Y + 0.6f, max.Z + 0.3f));
        if (windows == null) return;
        // Lit windows on the faces a player sees: the one towards the course and the one facing the camera.
        float faceX = x < 0 ? max.X + 0.05f : min.X - 0.05f;
        var towards = x < 0 ? Vector3.UnitX : -Vector3.UnitX;
        for (float y = at.Y + 2.5f; y < max.Y - 1.5f; y += 3.2f)
        {
            for (float z = min.Z + 1.2f; z < max.Z - 1.6f; z += 2.6f)
                if (rng.Next() < 0.7f)
                    windows.Quad(new(faceX, y, z), new(faceX, y + 1.6f, z), new(faceX, y + 1.6f, z + 1.3f), new(faceX, y, z + 1.3f), towards);
            for (float wx = min.X + 1.2f; wx < max.X - 1.6f; wx += 2.6f)
                if (rng.Next() < 0.7f)
                {
                    float fz = min.Z - 0.05f;
                    windows.Quad(new(wx, y, fz), new(wx, y + 1.6f, fz), new(wx + 1.3f, y + 1.6f, fz), new(wx + 1.3f, y, fz), -Vector3.UnitZ);
                }
        }
    }

    /// <summary>A low rounded mound: a base ring, a jittered shoulder ring and a top.</summary>
    private static void Dome(MeshAccumulator m, Vector3 at, float radius, float height, float turn, SceneryRandom rng)
    {
        const int sides = 7;
        Span<Vector3> baseRing = stackalloc Vector3[sides];
        Span<Vector3> shoulder = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            var (s, c) = MathF.SinCos(turn + i * MathF.Tau / sides);
            float jitter = 0.8f + 0.4f * rng.Next();
            baseRing[i] = at + new Vector3(c * radius * jitter, 0, s * radius * jitter);
            shoulder[i] = at + new Vector3(c * radius * 0.6f * jitter, height * (0.55f + 0.25f * rng.Next()), s * radius * 0.6f * jitter);
        }
        var top = at + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            m.Quad(baseRing[i], shoulder[i], shoulder[j], baseRing[j], Outward(baseRing[i] + baseRing[j], at * 2f));
            m.Triangle(shoulder[i], top, shoulder[j], Vector3.UnitY);
        }
    }

    /// <summary>A jagged peak: a ring of ridges up to one summit.</summary>
    private static void Peak(MeshAccumulator m, Vector3 at, float radius, float height, float turn, SceneryRandom rng)
    {
        const int sides = 6;
        Span<Vector3> ring = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            var (s, c) = MathF.SinCos(turn + i * MathF.Tau / sides);
            float jitter = 0.7f + 0.5f * rng.Next();
            ring[i] = at + new Vector3(c * radius * jitter, 0, s * radius * jitter);
        }
        var top = at + new Vector3(radius * 0.15f * (rng.Next() - 0.5f), height, radius * 0.15f * (rng.Next() - 0.5f));
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            m.Triangle(ring[i], top, ring[j], Outward(ring[i] + ring[j], at * 2f));
        }
    }

    private static void Cone(MeshAccumulator m, Vector3 at, float radius, float height, int sides, float turn)
    {
        var top = at + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            var (s0, c0) = MathF.SinCos(turn + i * MathF.Tau / sides);
            var (s1, c1) = MathF.SinCos(turn + (i + 1) * MathF.Tau / sides);
            var a = at + new Vector3(c0 * radius, 0, s0 * radius);
            var b = at + new Vector3(c1 * radius, 0, s1 * radius);
            m.Triangle(a, top, b, Outward(a + b, at * 2f));
            m.Triangle(a, b, at, -Vector3.UnitY);
        }
    }

    private static void Prism(MeshAccumulator m, Vector3 at, float radius, float height, int sides, float turn)
    {
        var up = new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            var (s0, c0) = MathF.SinCos(turn + i * MathF.Tau / sides);
            var (s1, c1) = MathF.SinCos(turn + (i + 1) * MathF.Tau / sides);
            var a = at + new Vector3(c0 * radius, 0, s0 * radius);
            var b = at + new Vector3(c1 * radius, 0, s1 * radius);
            m.Quad(a, a + up, b + up, b, Outward(a + b, at * 2f));
            m.Triangle(a + up, at + up, b + up, Vector3.UnitY);
        }
    }

    /// <summary>A faceted ball: two jittered rings between a top and a bottom point.</summary>
    private static void Blob(MeshAccumulator m, Vector3 centre, float radius, float height, float turn, SceneryRandom rng)
    {
        const int sides = 6;
        Span<Vector3> upper = stackalloc Vector3[sides];
        Span<Vector3> lower = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            var (s, c) = MathF.SinCos(turn + i * MathF.Tau / sides);
            var (s2, c2) = MathF.SinCos(turn + (i + 0.5f) * MathF.Tau / sides);
            float j1 = 0.85f + 0.3f * rng.Next(), j2 = 0.85f + 0.3f * rng.Next();
            upper[i] = centre + new Vector3(c * radius * 0.8f * j1, height * 0.45f, s * radius * 0.8f * j1);
            lower[i] = centre + new Vector3(c2 * radius * j2, -height * 0.2f, s2 * radius * j2);
        }
        var top = centre + new Vector3(0, height, 0);
        var bottom = centre - new Vector3(0, height * 0.75f, 0);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            m.Triangle(upper[i], top, upper[j], Vector3.UnitY);
            m.Triangle(upper[i], upper[j], lower[i], Outward(upper[i] + upper[j], centre * 2f));
            m.Triangle(lower[i], upper[j], lower[j], Outward(lower[i] + lower[j], centre * 2f));
            m.Triangle(lower[i], lower[j], bottom, -Vector3.UnitY);
        }
    }

    /// <summary>The horizontal way out from a piece's centre through an edge (both given doubled: a + b and 2 × centre).</summary>
    private static Vector3 Outward(Vector3 edgeSum, Vector3 twiceCentre)
    {
        var d = edgeSum - twiceCentre;
        d.Y = 0;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitY;
    }
}

/// <summary>Flat-shaded triangles gathered for one colour, split into meshes that fit 16-bit indices.</summary>
internal sealed class MeshAccumulator
{
    private const int MaxVertices = 60000;
    private readonly List<(List<Vector3> V, List<Vector3> N)> _parts = new() { (new(), new()) };

    public int VertexCount => _parts.Sum(p => p.V.Count);

    /// <summary>A triangle with its own face normal, turned to face the side <paramref name="outward"/> points to.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-10f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0) { (b, c) = (c, b); n = -n; }
        var part = _parts[^1];
        if (part.V.Count + 3 > MaxVertices) { part = (new(), new()); _parts.Add(part); }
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

    public IEnumerable<Mesh> Build(string name)
    {
        foreach (var (v, n) in _parts)
        {
            if (v.Count == 0) continue;
            var indices = new int[v.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = i;
            yield return new Mesh(v.ToArray(), n.ToArray(), indices, null, name);
        }
    }
}

/// <summary>A small deterministic generator (splitmix64): the same seed gives the same world in every process.</summary>
internal sealed class SceneryRandom
{
    private ulong _state;

    public SceneryRandom(ulong seed) => _state = seed ^ 0x9E3779B97F4A7C15UL;

    /// <summary>A number from 0 (inclusive) to 1 (exclusive).</summary>
    public float Next() => (Mix(_state += 0x9E3779B97F4A7C15UL) >> 40) / (float)(1 << 24);

    public int Index(int count) => Math.Min(count - 1, (int)(Next() * count));

    /// <summary>A number from 0 to 1 fixed by two keys.</summary>
    public static float Hash(ulong a, ulong b) => (Mix(a * 0xD1B54A32D192ED03UL ^ (b + 0x9E3779B97F4A7C15UL)) >> 40) / (float)(1 << 24);

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
