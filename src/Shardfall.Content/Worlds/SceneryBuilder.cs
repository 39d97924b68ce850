using System.Numerics;
using Shardfall.Content.Look;

namespace Shardfall.Content.Worlds;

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
                case SceneryKind.Hills: SceneryShapes.Dome(meshFor(colour), at, 14f * size, 7f * size, turn, rng); break;
                case SceneryKind.Mountains: SceneryShapes.Peak(meshFor(colour), at, 38f * size, 42f * size, turn, rng); break;
                case SceneryKind.Rocks: SceneryShapes.Dome(meshFor(colour), at, 1.3f * size, 1.2f * size, turn, rng); break;
                case SceneryKind.Trees:
                    SceneryShapes.Prism(meshFor(accent), at, 0.28f * size, 2.2f * size, 5, turn);
                    SceneryShapes.Blob(meshFor(colour), at + new Vector3(0, 3.1f * size, 0), 1.7f * size, 1.5f * size, turn, rng);
                    break;
                case SceneryKind.Pines:
                    SceneryShapes.Prism(meshFor(accent), at, 0.25f * size, 1.6f * size, 5, turn);
                    for (int k = 0; k < 3; k++)
                        SceneryShapes.Cone(meshFor(colour), at + new Vector3(0, (1.3f + k * 1.35f) * size, 0), (1.9f - k * 0.45f) * size, 2.3f * size, 6, turn + k);
                    break;
                case SceneryKind.Cacti:
                    SceneryShapes.Prism(meshFor(colour), at, 0.4f * size, 4.2f * size, 6, turn);
                    var (sin, cos) = MathF.SinCos(turn);
                    var side = new Vector3(cos, 0, sin) * 0.75f * size;
                    SceneryShapes.Prism(meshFor(colour), at + side + new Vector3(0, 1.6f * size, 0), 0.28f * size, 1.8f * size, 6, turn);
                    SceneryShapes.Prism(meshFor(colour), at - side + new Vector3(0, 2.2f * size, 0), 0.28f * size, 1.4f * size, 6, turn);
                    break;
                case SceneryKind.Buildings:
                    SceneryShapes.Building(layer, meshFor(colour), meshFor(accent), layer.Accents.Count > 1 ? meshFor(layer.Accents[^1]) : null, at, size, x, rng);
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
}
