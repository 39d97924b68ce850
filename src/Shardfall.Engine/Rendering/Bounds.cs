using System.Numerics;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// An axis-aligned box: centre and size, in a mesh's own frame or in the world. Meshes and renderers keep
/// their boxes in it, and colliders report their world box in it.
/// </summary>
public struct Bounds : IEquatable<Bounds>
{
    /// <summary>The middle of the box.</summary>
    public Vector3 Center;
    /// <summary>The whole width, height and depth of the box.</summary>
    public Vector3 Size;

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    /// <summary>The box from corner <paramref name="min"/> to corner <paramref name="max"/>.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>Half the size: from the centre to a face along each axis.</summary>
    public readonly Vector3 Extents => Size * 0.5f;
    /// <summary>The corner with the smallest x, y and z.</summary>
    public readonly Vector3 Min => Center - Size * 0.5f;
    /// <summary>The corner with the largest x, y and z.</summary>
    public readonly Vector3 Max => Center + Size * 0.5f;

    /// <summary>Whether <paramref name="p"/> lies inside the box or on its faces.</summary>
    public readonly bool Contains(Vector3 p)
    {
        var min = Min; var max = Max;
        return p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;
    }

    /// <summary>Grows the box to hold <paramref name="p"/>.</summary>
    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        this = FromMinMax(min, max);
    }

    /// <summary>The box around this box's eight corners after <paramref name="m"/> (row-vector convention).</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        // Arvo's method: the new extents are the absolute rotation-scale part applied to the old extents.
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    /// <summary>True when both boxes have exactly the same centre and size.</summary>
    public readonly bool Equals(Bounds other) => Center == other.Center && Size == other.Size;
    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    /// <summary>True when both boxes have exactly the same centre and size.</summary>
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    /// <summary>True when the boxes differ in centre or size.</summary>
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    /// <summary>The centre and size, for the log and test messages.</summary>
    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
