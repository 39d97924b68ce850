/*
 * Adds each shape's faces to the accumulators the caller passes and keeps nothing between calls.
 * Points are laid out from an anchor, which is the foot of the shape except in Blob, where it lies
 * inside. Shapes that take a SceneryRandom draw from it in a fixed order, so adding, dropping or
 * reordering a draw changes whatever is built later from the same generator. Slanted faces are
 * handed over with a rough way out, not their exact normal.
 */
using System.Numerics;
using Shardfall.Content.Look;

namespace Shardfall.Content.Worlds;

/// <summary>
/// The low-poly shapes scenery is made of (buildings, domes, peaks, cones, prisms, blobs), each added to a colour's
/// mesh as flat-shaded triangles facing out of the shape.
/// </summary>
internal static class SceneryShapes
{
    /// <summary>
    /// With windows null the window draws are skipped too, so later shapes from the same generator
    /// can differ from those after a lit building. The sign of x picks the lit side: the +X face
    /// when negative, else the -X face.
    /// </summary>
    public static void Building(SceneryLayer layer, MeshAccumulator walls, MeshAccumulator roof, MeshAccumulator? windows, Vector3 at,
        float size, float x, SceneryRandom rng)
    {
        // At size 1 the footprint is 6 to 14 each way and the height 6 to 28. Multiplying two
        // draws favours low buildings: two draws of 0.5 add 5.5, not 11.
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
            // A column starts only while more than 1.6 from the far corner, so a window 1.3 wide
            // ends inside the wall. A wall 6 deep gets columns at 1.2 and 3.8; one of 2.8 or less
            // gets none.
            for (float z = min.Z + 1.2f; z < max.Z - 1.6f; z += 2.6f)
                if (rng.Next() < 0.7f)
                    windows.Quad(new(faceX, y, z), new(faceX, y + 1.6f, z), new(faceX, y + 1.6f, z + 1.3f), new(faceX, y, z + 1.3f), towards);
            for (float wx = min.X + 1.2f; wx < max.X - 1.6f; wx += 2.6f)
                if (rng.Next() < 0.7f)
                {
                    // The 0.05 gap keeps windows out of the wall's own plane, where the two would
                    // flicker.
                    float fz = min.Z - 0.05f;
                    windows.Quad(new(wx, y, fz), new(wx, y + 1.6f, fz), new(wx + 1.3f, y + 1.6f, fz), new(wx + 1.3f, y, fz), -Vector3.UnitZ);
                }
        }
    }

    /// <summary>A low rounded mound: a base ring, a jittered shoulder ring and a top.</summary>
    public static void Dome(MeshAccumulator m, Vector3 at, float radius, float height, float turn, SceneryRandom rng)
    {
        const int sides = 7;
        Span<Vector3> baseRing = stackalloc Vector3[sides];
        Span<Vector3> shoulder = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            var (s, c) = MathF.SinCos(turn + i * MathF.Tau / sides);
            // One jitter serves both points, so the shoulder keeps its base point's bearing at 0.6
            // of the distance. Its height, 0.55 to 0.8 of the whole, stays below the top.
            float jitter = 0.8f + 0.4f * rng.Next();
            baseRing[i] = at + new Vector3(c * radius * jitter, 0, s * radius * jitter);
            shoulder[i] = at + new Vector3(c * radius * 0.6f * jitter, height * (0.55f + 0.25f * rng.Next()), s * radius * 0.6f * jitter);
        }
        var top = at + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            // The last side wraps back to point 0, so both rings must be filled before the faces
            // are added.
            int j = (i + 1) % sides;
            m.Quad(baseRing[i], shoulder[i], shoulder[j], baseRing[j], Outward(baseRing[i] + baseRing[j], at * 2f));
            m.Triangle(shoulder[i], top, shoulder[j], Vector3.UnitY);
        }
    }

    /// <summary>A jagged peak: a ring of ridges up to one summit.</summary>
    public static void Peak(MeshAccumulator m, Vector3 at, float radius, float height, float turn, SceneryRandom rng)
    {
        const int sides = 6;
        Span<Vector3> ring = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            var (s, c) = MathF.SinCos(turn + i * MathF.Tau / sides);
            float jitter = 0.7f + 0.5f * rng.Next();
            ring[i] = at + new Vector3(c * radius * jitter, 0, s * radius * jitter);
        }
        // The summit shifts by at most 0.075 of the radius along X and Z: 7.5 for a radius of 100.
        var top = at + new Vector3(radius * 0.15f * (rng.Next() - 0.5f), height, radius * 0.15f * (rng.Next() - 0.5f));
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            m.Triangle(ring[i], top, ring[j], Outward(ring[i] + ring[j], at * 2f));
        }
    }

    /// <summary>
    /// Each side adds a slanted face and a wedge of the base, so the underside is closed.
    /// </summary>
    public static void Cone(MeshAccumulator m, Vector3 at, float radius, float height, int sides, float turn)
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

    /// <summary>
    /// Each side adds a wall and a wedge of the top; unlike Cone, the underside stays open.
    /// </summary>
    public static void Prism(MeshAccumulator m, Vector3 at, float radius, float height, int sides, float turn)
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
    public static void Blob(MeshAccumulator m, Vector3 centre, float radius, float height, float turn, SceneryRandom rng)
    {
        const int sides = 6;
        Span<Vector3> upper = stackalloc Vector3[sides];
        Span<Vector3> lower = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            var (s, c) = MathF.SinCos(turn + i * MathF.Tau / sides);
            // The lower ring is turned half a step, so lower[i] sits between upper[i] and its
            // neighbour and the band splits into alternating triangles.
            var (s2, c2) = MathF.SinCos(turn + (i + 0.5f) * MathF.Tau / sides);
            float j1 = 0.85f + 0.3f * rng.Next(), j2 = 0.85f + 0.3f * rng.Next();
            upper[i] = centre + new Vector3(c * radius * 0.8f * j1, height * 0.45f, s * radius * 0.8f * j1);
            lower[i] = centre + new Vector3(c2 * radius * j2, -height * 0.2f, s2 * radius * j2);
        }
        var top = centre + new Vector3(0, height, 0);
        // The centre is not halfway up: a height of 2 reaches 2 above it and 1.5 below.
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
        // An edge whose midpoint is the centre, as with two sides, has no way out, and normalising
        // zero would give NaN, so straight up stands in.
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitY;
    }
}
