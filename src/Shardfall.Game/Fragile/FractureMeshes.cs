using System.Numerics;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Rendering;

namespace Shardfall.Game.Fragile;

/// <summary>
/// Shapes made from an item's lathe profile: the liquid inside it, and the shards of its fractured model. A
/// shard is a curved triangle of the wall with the wall's thickness; neighbouring shards share corners, so the
/// fractured model looks whole until pieces leave it. Corners are jittered from a fixed seed: the same item
/// always breaks into the same shards.
/// </summary>
public static class FractureMeshes
{
    /// <summary>One shard: its mesh around its own centre, and where that centre sits in the item.</summary>
    public readonly record struct Shard(Mesh Mesh, Vector3 Centre, int Sector, int Band);

    /// <summary>The radius of the profile at height <paramref name="y"/> (linear between its points).</summary>
    public static float RadiusAt(IReadOnlyList<Vector2> profile, float y)
    {
        for (int i = 1; i < profile.Count; i++)
        {
            var a = profile[i - 1];
            var b = profile[i];
            if (y < Math.Min(a.Y, b.Y) || y > Math.Max(a.Y, b.Y)) continue;
            if (MathF.Abs(b.Y - a.Y) < 1e-6f) continue;
            return a.X + (b.X - a.X) * ((y - a.Y) / (b.Y - a.Y));
        }
        return profile[^1].X;
    }

    /// <summary>The outer wall only: the profile's points off the axis, bottom to top.</summary>
    public static List<Vector2> Wall(IReadOnlyList<Vector2> profile)
    {
        var wall = new List<Vector2>();
        foreach (var p in profile)
            if (p.X > 1e-4f && (wall.Count == 0 || wall[^1] != p)) wall.Add(p);
        return wall;
    }

    public static float Height(IReadOnlyList<Vector2> profile)
    {
        float h = 0f;
        foreach (var p in profile) h = Math.Max(h, p.Y);
        return h;
    }

    /// <summary>
    /// The liquid: the inside of the wall, from the top of the base up to the rim, open at the top so the cut
    /// of the liquid shader shows its surface.
    /// </summary>
    public static Mesh Liquid(IReadOnlyList<Vector2> profile, float wall)
    {
        var outer = Wall(profile);
        float bottom = Math.Max(wall, outer[0].Y + wall);
        float top = Height(profile) - wall * 0.5f;
        var points = new List<Vector2> { new(0f, bottom) };
        points.Add(new Vector2(Math.Max(RadiusAt(outer, bottom) - wall, 0.01f), bottom));
        foreach (var p in outer)
            if (p.Y > bottom + 1e-3f && p.Y < top) points.Add(new Vector2(Math.Max(p.X - wall, 0.01f), p.Y));
        points.Add(new Vector2(Math.Max(RadiusAt(outer, top) - wall, 0.01f), top));
        return MeshFactory.Lathe(points.ToArray(), 28);
    }

    /// <summary>
    /// The wall cut into <paramref name="sectors"/> columns and <paramref name="bands"/> rows, each cell split
    /// along a diagonal into two shards (2·sectors·bands in all), plus a disc of shards for the base.
    /// </summary>
    public static List<Shard> Shards(IReadOnlyList<Vector2> profile, float wall, int sectors, int bands, int seed)
    {
        var outer = Wall(profile);
        float y0 = outer[0].Y, y1 = outer[^1].Y;
        var rng = new GameRandom(unchecked((ulong)seed));
        // Corner grid, jittered inside each cell so the breaks do not line up.
        var corners = new Vector3[bands + 1, sectors];
        var normals = new Vector3[bands + 1, sectors];
        for (int j = 0; j <= bands; j++)
            for (int i = 0; i < sectors; i++)
            {
                float fy = j / (float)bands;
                if (j > 0 && j < bands) fy += (rng.NextFloat() - 0.5f) * 0.5f / bands;
                float fa = (i + (rng.NextFloat() - 0.5f) * 0.45f) / sectors;
                float y = y0 + (y1 - y0) * fy;
                float r = RadiusAt(outer, y);
                var (sin, cos) = MathF.SinCos(fa * MathF.Tau);
                corners[j, i] = new Vector3(cos * r, y, sin * r);
                normals[j, i] = Vector3.Normalize(new Vector3(cos, 0.0001f, sin));
            }
        var shards = new List<Shard>();
        for (int j = 0; j < bands; j++)
            for (int i = 0; i < sectors; i++)
            {
                int n = (i + 1) % sectors;
                var a = corners[j, i]; var b = corners[j, n]; var c = corners[j + 1, n]; var d = corners[j + 1, i];
                var na = normals[j, i]; var nb = normals[j, n]; var nc = normals[j + 1, n]; var nd = normals[j + 1, i];
                shards.Add(Prism(a, b, c, na, nb, nc, wall, i, j));
                shards.Add(Prism(a, c, d, na, nc, nd, wall, i, j));
            }
        // The base: a fan of wedges under the wall's first row.
        for (int i = 0; i < sectors; i++)
        {
            int n = (i + 1) % sectors;
            var centre = new Vector3(0f, y0, 0f);
            shards.Add(Prism(corners[0, n], corners[0, i], centre, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, wall, i, -1));
        }
        return shards;
    }

    /// <summary>A triangle of wall pushed inwards by the thickness: outer face, inner face and three sides.</summary>
    private static Shard Prism(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, float thickness, int sector, int band)
    {
        var ia = a - na * thickness; var ib = b - nb * thickness; var ic = c - nc * thickness;
        var centre = (a + b + c + ia + ib + ic) / 6f;
        var v = new List<Vector3>(24);
        var n = new List<Vector3>(24);
        var idx = new List<int>(24);
        void Tri(Vector3 p, Vector3 q, Vector3 r)
        {
            var normal = Vector3.Cross(q - p, r - p);
            if (normal.LengthSquared() < 1e-14f) return;
            normal = Vector3.Normalize(normal);
            // Face away from the shard's middle, whichever way round the corners came.
            if (Vector3.Dot(normal, (p + q + r) / 3f - centre) < 0f) { (q, r) = (r, q); normal = -normal; }
            int s = v.Count;
            v.Add(p - centre); v.Add(q - centre); v.Add(r - centre);
            n.Add(normal); n.Add(normal); n.Add(normal);
            // The mesh stores triangles clockwise seen from outside.
            idx.Add(s); idx.Add(s + 2); idx.Add(s + 1);
        }
        Tri(a, b, c);
        Tri(ia, ic, ib);
        Tri(a, b, ib); Tri(a, ib, ia);
        Tri(b, c, ic); Tri(b, ic, ib);
        Tri(c, a, ia); Tri(c, ia, ic);
        var mesh = new Mesh(v.ToArray(), n.ToArray(), idx.ToArray(), null, "Shard");
        return new Shard(mesh, centre, sector, band);
    }

    /// <summary>
    /// Crack lines over the wall: a few jagged strips running from one spot, standing just off the surface so
    /// they draw over the glass.
    /// </summary>
    public static Mesh Cracks(IReadOnlyList<Vector2> profile, int seed, float width = 0.03f)
    {
        var outer = Wall(profile);
        float y0 = outer[0].Y, y1 = outer[^1].Y;
        var rng = new GameRandom(unchecked((ulong)seed));
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        float startY = y0 + (y1 - y0) * 0.55f;
        // Two spots on opposite sides, so a rolling item shows cracks on whichever side faces the camera.
        for (int line = 0; line < 14; line++)
        {
            float startAngle = (line < 7 ? 0.25f : 0.75f) * MathF.Tau;
            float angle = startAngle, y = startY;
            float heading = line * MathF.Tau / 7f + rng.NextFloat() * 0.6f;
            for (int step = 0; step < 7; step++)
            {
                heading += (rng.NextFloat() - 0.5f) * 1.2f;
                float len = 0.06f + rng.NextFloat() * 0.06f;
                float r = RadiusAt(outer, y);
                float nextAngle = angle + MathF.Cos(heading) * len / Math.Max(r, 0.05f);
                float nextY = Math.Clamp(y + MathF.Sin(heading) * len, y0 + 0.02f, y1 - 0.02f);
                AddStrip(v, n, idx, outer, angle, y, nextAngle, nextY, width * (1f - step / 9f));
                angle = nextAngle; y = nextY;
            }
        }
        // Both faces of every strip: a line on the far side still shows through the glass.
        for (int i = 0, count = idx.Count; i < count; i += 3) idx.AddRange([idx[i], idx[i + 2], idx[i + 1]]);
        return new Mesh(v.ToArray(), n.ToArray(), idx.ToArray(), null, "Cracks");
    }

    private static void AddStrip(List<Vector3> v, List<Vector3> n, List<int> idx, List<Vector2> outer, float a0, float y0, float a1, float y1, float width)
    {
        Vector3 At(float a, float y, float lift)
        {
            float r = RadiusAt(outer, y) + lift;
            var (sin, cos) = MathF.SinCos(a);
            return new Vector3(cos * r, y, sin * r);
        }
        var p0 = At(a0, y0, 0.006f); var p1 = At(a1, y1, 0.006f);
        var normal = Vector3.Normalize(new Vector3(p0.X + p1.X, 0.0001f, p0.Z + p1.Z));
        var along = p1 - p0;
        if (along.LengthSquared() < 1e-10f) return;
        var side = Vector3.Normalize(Vector3.Cross(normal, along)) * (width * 0.5f);
        int s = v.Count;
        v.Add(p0 - side); v.Add(p0 + side); v.Add(p1 + side); v.Add(p1 - side);
        for (int k = 0; k < 4; k++) n.Add(normal);
        idx.Add(s); idx.Add(s + 2); idx.Add(s + 1);
        idx.Add(s); idx.Add(s + 3); idx.Add(s + 2);
    }
}
