using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Game.Flow;

namespace Shardfall.Content.Worlds;

/// <summary>
/// Where a spawned course runs, sampled every <see cref="Step"/> metres along z: the lowest point of the course
/// there and how far it reaches to either side. The scenery stands clear of it and the land lies under it.
/// </summary>
public sealed class CourseProfile
{
    public const float Step = 5f;

    private readonly float[] _floor;
    private readonly float[] _halfWidth;

    public CourseProfile(float startZ, float[] floor, float[] halfWidth)
    {
        if (floor.Length == 0 || floor.Length != halfWidth.Length) throw new ArgumentException("A profile needs matching, non-empty samples.");
        StartZ = startZ;
        _floor = floor;
        _halfWidth = halfWidth;
    }

    public float StartZ { get; }
    public float EndZ => StartZ + (_floor.Length - 1) * Step;
    public float Length => EndZ - StartZ;

    /// <summary>The lowest point of the course near <paramref name="z"/> (held flat before the start and past the end).</summary>
    public float FloorAt(float z) => Sample(_floor, z);

    /// <summary>How far from x = 0 the course reaches near <paramref name="z"/>.</summary>
    public float HalfWidthAt(float z) => Sample(_halfWidth, z);

    private float Sample(float[] values, float z)
    {
        float t = (z - StartZ) / Step;
        if (t <= 0) return values[0];
        if (t >= values.Length - 1) return values[^1];
        int i = (int)t;
        return values[i] + (values[i + 1] - values[i]) * (t - i);
    }

    /// <summary>
    /// The profile of everything drawn under <paramref name="tracks"/>. Gaps (a jump over nothing) take their
    /// neighbours' values; the floor is the lowest point within a few metres, so the land never rises into a drop.
    /// </summary>
    public static CourseProfile Of(IReadOnlyList<Track> tracks)
    {
        var boxes = new List<Bounds>();
        var renderers = new List<Renderer>();
        foreach (var t in tracks)
        {
            if (t == null || !t.IsAlive) continue;
            renderers.Clear();
            t.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
                if (r.Mesh != null) boxes.Add(r.Bounds);
        }
        return Of(boxes);
    }

    /// <summary>The profile of a set of world boxes (the course's drawn pieces).</summary>
    public static CourseProfile Of(IReadOnlyList<Bounds> boxes)
    {
        if (boxes.Count == 0) return new CourseProfile(0f, [0f, 0f], [5f, 5f]);
        float minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var b in boxes)
        {
            // Far-flung decorations (a banner high above) say nothing about where the course runs.
            if (b.Size.X > 200f || b.Size.Z > 2000f) continue;
            minZ = MathF.Min(minZ, b.Min.Z);
            maxZ = MathF.Max(maxZ, b.Max.Z);
        }
        if (minZ > maxZ) return new CourseProfile(0f, [0f, 0f], [5f, 5f]);
        int n = Math.Max(2, (int)MathF.Ceiling((maxZ - minZ) / Step) + 1);
        var floor = new float[n];
        var half = new float[n];
        var seen = new bool[n];
        Array.Fill(floor, float.MaxValue);
        foreach (var b in boxes)
        {
            if (b.Size.X > 200f || b.Size.Z > 2000f) continue;
            int i0 = Math.Clamp((int)MathF.Floor((b.Min.Z - minZ) / Step), 0, n - 1);
            int i1 = Math.Clamp((int)MathF.Ceiling((b.Max.Z - minZ) / Step), 0, n - 1);
            float reach = MathF.Max(MathF.Abs(b.Min.X), MathF.Abs(b.Max.X));
            for (int i = i0; i <= i1; i++)
            {
                floor[i] = MathF.Min(floor[i], b.Min.Y);
                half[i] = MathF.Max(half[i], reach);
                seen[i] = true;
            }
        }
        FillGaps(floor, half, seen);
        // The lowest point within 15 m either way: the land stays under drops and stairs a little ahead.
        var low = new float[n];
        for (int i = 0; i < n; i++)
        {
            float m = floor[i];
            for (int j = Math.Max(0, i - 3); j <= Math.Min(n - 1, i + 3); j++) m = MathF.Min(m, floor[j]);
            low[i] = m;
        }
        return new CourseProfile(minZ, low, half);
    }

    private static void FillGaps(float[] floor, float[] half, bool[] seen)
    {
        int last = -1;
        for (int i = 0; i < floor.Length; i++)
        {
            if (!seen[i]) continue;
            if (last < 0) for (int j = 0; j < i; j++) { floor[j] = floor[i]; half[j] = half[i]; }
            else
                for (int j = last + 1; j < i; j++)
                {
                    float t = (j - last) / (float)(i - last);
                    floor[j] = floor[last] + (floor[i] - floor[last]) * t;
                    half[j] = MathF.Max(half[last], half[i]);
                }
            last = i;
        }
        if (last < 0) { Array.Fill(floor, 0f); Array.Fill(half, 5f); return; }
        for (int j = last + 1; j < floor.Length; j++) { floor[j] = floor[last]; half[j] = half[last]; }
    }
}
