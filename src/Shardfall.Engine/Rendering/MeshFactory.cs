using System.Numerics;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// The game's meshes, built from parameters and cached: asking twice for the same box gives the same
/// <see cref="Mesh"/>, so renderers with equal shapes share one upload and draw instanced.
/// Boxes and planes are centred on the origin; stairs, gate frames and lathe shapes stand on y = 0.
/// </summary>
public static class MeshFactory
{
    private enum Kind { Box, Plane, Quad, Stairs, Cylinder, Sphere, Capsule, Gate, Lathe, Arrow, Cushion }
    private readonly record struct Key(Kind Kind, float A, float B, float C, float D, int N, string? Profile = null);

    private static readonly Dictionary<Key, Mesh> s_cache = new();
    private static readonly Lock s_lock = new();

    private static Mesh Cached(Key key, Func<Key, Mesh> build)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(key, out var m)) return m;
            m = build(key);
            s_cache[key] = m;
            return m;
        }
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin: 24 vertices, 12 triangles.</summary>
    public static Mesh Box(Vector3 size) => Cached(new Key(Kind.Box, size.X, size.Y, size.Z, 0, 0), static k =>
    {
        var b = new Builder();
        b.AddBox(new Vector3(-k.A, -k.B, -k.C) * 0.5f, new Vector3(k.A, k.B, k.C) * 0.5f);
        return b.Build("Box");
    });

    /// <summary>
    /// A box of <paramref name="x"/> by <paramref name="y"/> by <paramref name="z"/> metres centred on the origin
    /// (shared: one mesh for each size).
    /// </summary>
    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A flat rectangle in the xz plane facing up, centred on the origin (the ground).</summary>
    public static Mesh Plane(float sizeX, float sizeZ) => Cached(new Key(Kind.Plane, sizeX, sizeZ, 0, 0, 0), static k =>
    {
        var b = new Builder();
        float x = k.A * 0.5f, z = k.B * 0.5f;
        b.AddQuad(new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z), Vector3.UnitY);
        return b.Build("Plane");
    });

    /// <summary>A unit rectangle in the xy plane facing −z (towards a camera looking along +z): sprites and labels.</summary>
    internal static Mesh Quad => Cached(new Key(Kind.Quad, 1, 1, 0, 0, 0), static _ =>
    {
        var b = new Builder();
        b.AddQuad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), -Vector3.UnitZ,
            new(0, 1), new(0, 0), new(1, 0), new(1, 1));
        return b.Build("Quad");
    });

    /// <summary>
    /// A flight of <paramref name="steps"/> solid steps climbing along +z: step i spans z from i·run to (i+1)·run
    /// and rises from the floor to (i+1)·rise; x spans the width centred on 0. 24 vertices per step.
    /// </summary>
    public static Mesh Stairs(int steps, float width, float rise, float run) =>
        Cached(new Key(Kind.Stairs, width, rise, run, 0, RequirePositive(steps, nameof(steps))), static k =>
        {
            var b = new Builder();
            for (int i = 0; i < k.N; i++)
                b.AddBox(new Vector3(-k.A * 0.5f, 0, i * k.C), new Vector3(k.A * 0.5f, (i + 1) * k.B, (i + 1) * k.C));
            return b.Build("Stairs");
        });

    /// <summary>An upright cylinder centred on the origin with flat caps: 4·(segments + 1) vertices.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24) =>
        Cached(new Key(Kind.Cylinder, radius, height, 0, 0, RequireAtLeast(segments, 3, nameof(segments))), static k =>
        {
            var b = new Builder();
            float r = k.A, h = k.B * 0.5f;
            int s = k.N;
            int side = b.Count;
            for (int i = 0; i <= s; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.Tau / s);
                var n = new Vector3(cos, 0, sin);
                b.Vertex(new Vector3(cos * r, -h, sin * r), n, new(i / (float)s, 1));
                b.Vertex(new Vector3(cos * r, h, sin * r), n, new(i / (float)s, 0));
            }
            for (int i = 0; i < s; i++)
            {
                int a = side + i * 2;
                b.QuadIndices(a, a + 1, a + 3, a + 2, Vector3.Zero, outwardCheck: false);
            }
            b.AddDisc(new Vector3(0, h, 0), r, s, Vector3.UnitY);
            b.AddDisc(new Vector3(0, -h, 0), r, s, -Vector3.UnitY);
            return b.Build("Cylinder");
        });

    /// <summary>A sphere centred on the origin: (rings + 1)·(segments + 1) vertices, 2·segments·(rings − 1) triangles.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16) =>
        Cached(new Key(Kind.Sphere, radius, 0, 0, RequireAtLeast(rings, 2, nameof(rings)), RequireAtLeast(segments, 3, nameof(segments))), static k =>
        {
            var profile = new Vector2[(int)k.D + 1];
            for (int j = 0; j < profile.Length; j++)
            {
                float a = -MathF.PI / 2 + MathF.PI * j / k.D;
                profile[j] = new Vector2(MathF.Cos(a) * k.A, MathF.Sin(a) * k.A);
            }
            profile[0].X = 0;
            profile[^1].X = 0;
            return BuildLathe(profile, k.N, "Sphere", skipPoleTriangles: true);
        });

    /// <summary>
    /// A cushion of <paramref name="size"/> centred on the origin: a rounded box whose footprint is square with soft
    /// corners and whose top and bottom swell towards the middle, like a stuffed pillow (a superellipsoid:
    /// <paramref name="roundness"/> near 0 is boxy, 1 is an ellipsoid). (rings + 1)·(segments + 1) vertices.
    /// </summary>
    public static Mesh Cushion(Vector3 size, float roundness = 0.85f, int segments = 40, int rings = 20) =>
        Cached(new Key(Kind.Cushion, size.X, size.Y, size.Z, Math.Clamp(roundness, 0.05f, 1f),
            RequireAtLeast(segments, 4, nameof(segments)) * 1000 + RequireAtLeast(rings, 2, nameof(rings))), static k =>
        {
            int segs = k.N / 1000, rows = k.N % 1000;
            float ax = k.A * 0.5f, ay = k.B * 0.5f, az = k.C * 0.5f;
            // The footprint is boxier than the profile, so the pad reads as a square pillow, not a blob.
            float around = k.D * 0.35f, up = k.D;
            var b = new Builder();
            for (int j = 0; j <= rows; j++)
            {
                float lat = -MathF.PI / 2 + MathF.PI * j / rows;
                var (sLat, cLat) = MathF.SinCos(lat);
                for (int i = 0; i <= segs; i++)
                {
                    var (sLon, cLon) = MathF.SinCos(i * MathF.Tau / segs);
                    var p = new Vector3(ax * Pow(cLat, up) * Pow(cLon, around), ay * Pow(sLat, up), az * Pow(cLat, up) * Pow(sLon, around));
                    // The surface normal of a superellipsoid: the same form with the exponents 2 − e, divided by the radii.
                    var n = new Vector3(Pow(cLat, 2 - up) * Pow(cLon, 2 - around) / ax, Pow(sLat, 2 - up) / ay, Pow(cLat, 2 - up) * Pow(sLon, 2 - around) / az);
                    if (j == 0) n = -Vector3.UnitY;
                    else if (j == rows) n = Vector3.UnitY;
                    b.Vertex(p, n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY, new(i / (float)segs, j / (float)rows));
                }
            }
            int row = segs + 1;
            for (int j = 0; j < rows; j++)
                for (int i = 0; i < segs; i++)
                {
                    int a = j * row + i, c = (j + 1) * row + i;
                    if (j != rows - 1) b.Triangle(a, c, c + 1);
                    if (j != 0) b.Triangle(a, c + 1, a + 1);
                }
            return b.Build("Cushion");

            static float Pow(float v, float e) => MathF.CopySign(MathF.Pow(MathF.Abs(v), e), v);
        });

    /// <summary>
    /// How high the top of <see cref="Cushion"/> stands above its centre at (<paramref name="u"/>, <paramref name="v"/>),
    /// the fractions of the half width and half depth (0 the middle, 1 the edge): where to put a tuft on it.
    /// </summary>
    public static float CushionTop(Vector3 size, float u, float v, float roundness = 0.85f)
    {
        float up = Math.Clamp(roundness, 0.05f, 1f), around = up * 0.35f;
        float footprint = MathF.Pow(MathF.Pow(MathF.Abs(u), 2f / around) + MathF.Pow(MathF.Abs(v), 2f / around), around / up);
        if (footprint >= 1f) return 0f;
        return size.Y * 0.5f * MathF.Pow(1f - footprint, up * 0.5f);
    }

    /// <summary>An upright capsule centred on the origin; <paramref name="height"/> is the full height, caps included.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24) =>
        Cached(new Key(Kind.Capsule, radius, MathF.Max(height, 2 * radius), 0, 0, RequireAtLeast(segments, 3, nameof(segments))), static k =>
        {
            const int capRings = 8;
            float r = k.A, half = k.B * 0.5f - r;
            var profile = new Vector2[2 * (capRings + 1)];
            for (int j = 0; j <= capRings; j++)
            {
                float a = -MathF.PI / 2 + MathF.PI / 2 * j / capRings;
                profile[j] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - half);
                float b2 = MathF.PI / 2 * j / capRings;
                profile[capRings + 1 + j] = new Vector2(MathF.Cos(b2) * r, MathF.Sin(b2) * r + half);
            }
            profile[0].X = 0;
            profile[^1].X = 0;
            return BuildLathe(profile, k.N, "Capsule", skipPoleTriangles: true);
        });

    /// <summary>
    /// A gate: two posts of <paramref name="post"/> thickness and a beam across the top, standing on y = 0,
    /// centred on x and z. The opening is (width − 2·post) × (height − post). 72 vertices.
    /// </summary>
    public static Mesh GateFrame(float width, float height, float post, float depth) =>
        Cached(new Key(Kind.Gate, width, height, post, depth, 0), static k =>
        {
            var b = new Builder();
            float w = k.A * 0.5f, h = k.B, t = k.C, d = k.D * 0.5f;
            b.AddBox(new(-w, 0, -d), new(-w + t, h - t, d));
            b.AddBox(new(w - t, 0, -d), new(w, h - t, d));
            b.AddBox(new(-w, h - t, -d), new(w, h, d));
            return b.Build("GateFrame");
        });

    /// <summary>
    /// A flat arrow pointing up (+y), centred on the origin: <paramref name="width"/> across the head,
    /// <paramref name="height"/> from the shaft's foot to the tip, <paramref name="depth"/> thick along z, with
    /// faces on both sides (a gate's "better" or, turned over, "worse" mark). 42 vertices.
    /// </summary>
    public static Mesh Arrow(float width, float height, float depth) =>
        Cached(new Key(Kind.Arrow, width, height, depth, 0, 0), static k =>
        {
            var b = new Builder();
            float w = k.A * 0.5f, h = k.B * 0.5f, d = k.C * 0.5f, shaft = k.A * 0.2f, neck = h - k.B * 0.48f;
            // The outline counter-clockwise seen from +z: the shaft's foot, up its right side, the head, back down.
            ReadOnlySpan<Vector2> outline = [new(-shaft, -h), new(shaft, -h), new(shaft, neck), new(w, neck), new(0, h), new(-w, neck), new(-shaft, neck)];
            foreach (float z in (ReadOnlySpan<float>)[-d, d])
            {
                var n = new Vector3(0, 0, MathF.Sign(z));
                b.AddQuad(V(outline[0], z), V(outline[1], z), V(outline[2], z), V(outline[6], z), n);
                b.AddTriangle(V(outline[3], z), V(outline[4], z), V(outline[5], z), n);
            }
            for (int i = 0; i < outline.Length; i++)
            {
                var a = outline[i];
                var c = outline[(i + 1) % outline.Length];
                var edge = c - a;
                var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
                b.AddQuad(V(a, -d), V(c, -d), V(c, d), V(a, d), n);
            }
            return b.Build("Arrow");

            static Vector3 V(Vector2 p, float z) => new(p.X, p.Y, z);
        });

    /// <summary>
    /// A shape turned around the y axis from a profile of (radius, height) points listed bottom to top
    /// (glasses, pots, bottles): profile.Length·(segments + 1) vertices. A profile starting and ending on the
    /// axis is closed. Repeat a point to make a sharp crease there (a glass rim, the edge of a flat base).
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments = 32)
    {
        if (profile.Length < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        foreach (var p in profile)
            if (p.X < 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException($"Lathe profile point {p} must have a finite radius ≥ 0.", nameof(profile));
        var text = new System.Text.StringBuilder();
        foreach (var p in profile) text.Append(p.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(',').Append(p.Y.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(';');
        var copy = profile.ToArray();
        return Cached(new Key(Kind.Lathe, 0, 0, 0, 0, RequireAtLeast(segments, 3, nameof(segments)), text.ToString()), k => BuildLathe(copy, k.N, "Lathe", skipPoleTriangles: false));
    }

    private static Mesh BuildLathe(Vector2[] profile, int segments, string name, bool skipPoleTriangles)
    {
        int n = profile.Length;
        // Profile normals: perpendicular to the neighbouring segments; a zero-length segment (a repeated point) is a crease.
        var normals2 = new Vector2[n];
        for (int j = 0; j < n; j++)
        {
            var sum = Vector2.Zero;
            if (j > 0) sum += SegmentNormal(profile[j - 1], profile[j]);
            if (j < n - 1) sum += SegmentNormal(profile[j], profile[j + 1]);
            if (j > 0 && j < n - 1 && (profile[j - 1] == profile[j] || profile[j] == profile[j + 1]))
                sum = profile[j - 1] == profile[j] ? SegmentNormal(profile[j], profile[j + 1]) : SegmentNormal(profile[j - 1], profile[j]);
            normals2[j] = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : new Vector2(1, 0);
        }

        var b = new Builder();
        for (int j = 0; j < n; j++)
            for (int i = 0; i <= segments; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.Tau / segments);
                var p = profile[j];
                var nn = normals2[j];
                b.Vertex(new Vector3(cos * p.X, p.Y, sin * p.X), new Vector3(cos * nn.X, nn.Y, sin * nn.X), new(i / (float)segments, j / (float)(n - 1)));
            }
        int row = segments + 1;
        for (int j = 0; j < n - 1; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = j * row + i, c = (j + 1) * row + i;
                // Outward winding for a profile climbing at positive radius: a, c, c+1 and a, c+1, a+1 (seen from outside).
                if (!(skipPoleTriangles && j == n - 2)) b.Triangle(a, c, c + 1);
                if (!(skipPoleTriangles && j == 0)) b.Triangle(a, c + 1, a + 1);
            }
        return b.Build(name);

        static Vector2 SegmentNormal(Vector2 a, Vector2 b)
        {
            var t = b - a;
            if (t.LengthSquared() < 1e-12f) return Vector2.Zero;
            return Vector2.Normalize(new Vector2(t.Y, -t.X));
        }
    }

    private static int RequirePositive(int v, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(v, 1, name);
        return v;
    }

    private static int RequireAtLeast(int v, int min, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(v, min, name);
        return v;
    }

    /// <summary>Collects vertices and triangles given outward (counter-clockwise) and stores them clockwise.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int Count => _v.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p); _n.Add(n); _uv.Add(uv);
            return _v.Count - 1;
        }

        /// <summary>A triangle counter-clockwise seen from outside; stored the other way round (see <see cref="Mesh"/>).</summary>
        public void Triangle(int a, int b, int c)
        {
            _i.Add(a); _i.Add(c); _i.Add(b);
        }

        public void QuadIndices(int a, int b, int c, int d, Vector3 _, bool outwardCheck)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Corners a, b, c, d counter-clockwise seen from the side <paramref name="n"/> points to.</summary>
        public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n,
            Vector2 uva = default, Vector2 uvb = default, Vector2 uvc = default, Vector2 uvd = default)
        {
            // Make the corner order agree with the normal whatever order the caller listed them in.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0) { (b, d) = (d, b); (uvb, uvd) = (uvd, uvb); }
            int i0 = Vertex(a, n, uva), i1 = Vertex(b, n, uvb), i2 = Vertex(c, n, uvc), i3 = Vertex(d, n, uvd);
            Triangle(i0, i1, i2);
            Triangle(i0, i2, i3);
        }

        /// <summary>Corners a, b, c of a flat triangle facing <paramref name="n"/>, in any order.</summary>
        public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0) (b, c) = (c, b);
            int i0 = Vertex(a, n, new(0.5f, 0)), i1 = Vertex(b, n, new(1, 1)), i2 = Vertex(c, n, new(0, 1));
            Triangle(i0, i1, i2);
        }

        public void AddBox(Vector3 min, Vector3 max)
        {
            Vector3 p(float x, float y, float z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
            AddQuad(p(1, 0, 0), p(1, 1, 0), p(1, 1, 1), p(1, 0, 1), Vector3.UnitX, new(0, 1), new(0, 0), new(1, 0), new(1, 1));
            AddQuad(p(0, 0, 1), p(0, 1, 1), p(0, 1, 0), p(0, 0, 0), -Vector3.UnitX, new(0, 1), new(0, 0), new(1, 0), new(1, 1));
            AddQuad(p(0, 1, 0), p(0, 1, 1), p(1, 1, 1), p(1, 1, 0), Vector3.UnitY, new(0, 1), new(0, 0), new(1, 0), new(1, 1));
            AddQuad(p(0, 0, 1), p(0, 0, 0), p(1, 0, 0), p(1, 0, 1), -Vector3.UnitY, new(0, 1), new(0, 0), new(1, 0), new(1, 1));
            AddQuad(p(1, 0, 1), p(1, 1, 1), p(0, 1, 1), p(0, 0, 1), Vector3.UnitZ, new(0, 1), new(0, 0), new(1, 0), new(1, 1));
            AddQuad(p(0, 0, 0), p(0, 1, 0), p(1, 1, 0), p(1, 0, 0), -Vector3.UnitZ, new(0, 1), new(0, 0), new(1, 0), new(1, 1));
        }

        /// <summary>A flat disc of <paramref name="segments"/> triangles around a centre vertex.</summary>
        public void AddDisc(Vector3 centre, float radius, int segments, Vector3 n)
        {
            int c = Vertex(centre, n, new(0.5f, 0.5f));
            int first = Count;
            for (int i = 0; i < segments; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.Tau / segments);
                Vertex(centre + new Vector3(cos * radius, 0, sin * radius), n, new(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
            }
            for (int i = 0; i < segments; i++)
            {
                int a = first + i, b = first + (i + 1) % segments;
                // Outward for the top cap is counter-clockwise seen from above.
                var cross = Vector3.Cross(_v[a] - _v[c], _v[b] - _v[c]);
                if (Vector3.Dot(cross, n) >= 0) Triangle(c, a, b);
                else Triangle(c, b, a);
            }
        }

        public Mesh Build(string name) => new(_v.ToArray(), _n.ToArray(), _i.ToArray(), _uv.ToArray(), name);
    }
}
