using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

/// <summary>
/// Course assembly helper: merges adjacent or overlapping axis-aligned static box colliders into a few large
/// boxes, because the narrow phase against thousands of small floor tiles is most of a step's cost.
/// <para>Only plain floor pieces take part: an enabled, solid <see cref="BoxCollider"/> that is the only component of
/// its object, with no rigid body above it, turned only by multiples of 90°. Pieces merge only with pieces of the
/// same tag, layer and material, and only where the union is exactly a box. Anything the contact code reads a
/// component or a tag from keeps its own collider. Works on live objects and on templates.</para>
/// </summary>
public static class StaticColliderMerger
{
    private const float Epsilon = 1e-4f;

    private sealed class Piece
    {
        public BoxCollider Keep = null!;
        public readonly List<BoxCollider> Absorbed = new();
        public Vector3 Min, Max;
        public bool Gone;
    }

    /// <summary>Merges the floor pieces under <paramref name="root"/>; returns how many colliders were taken away.</summary>
    public static int Merge(GameObject root)
    {
        var boxes = new List<BoxCollider>();
        root.GetComponentsInChildren(boxes, includeInactive: true);
        var groups = new Dictionary<(string Tag, int Layer, PhysicMaterial? Material), List<Piece>>();
        foreach (var box in boxes)
        {
            if (!IsPlainFloor(box, out var min, out var max)) continue;
            var key = (box.GameObject.Tag, box.GameObject.Layer, box.Material);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<Piece>();
            list.Add(new Piece { Keep = box, Min = min, Max = max });
        }

        int removed = 0;
        foreach (var pieces in groups.Values)
        {
            bool changed = true;
            while (changed)
            {
                changed = false;
                for (int axis = 0; axis < 3; axis++) changed |= MergeAlong(pieces, axis);
                pieces.RemoveAll(static p => p.Gone);
            }
            foreach (var p in pieces)
            {
                if (p.Absorbed.Count == 0) continue;
                Apply(p);
                removed += p.Absorbed.Count;
            }
        }
        return removed;
    }

    private static bool IsPlainFloor(BoxCollider box, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        var go = box.GameObject;
        if (!box.Enabled || box.IsTrigger || go.Components.Count != 1 || !go.ActiveSelf) return false;
        if (go.GetComponentInParent<Rigidbody>(includeInactive: true) != null) return false;
        var t = box.Transform;
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        if (!AxisAligned(m)) return false;
        var half = Vector3.Abs(box.Size * t.LossyScale) * 0.5f;
        var worldHalf = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var c = t.TransformPoint(box.Center);
        min = c - worldHalf;
        max = c + worldHalf;
        return true;
    }

    private static bool AxisAligned(Matrix4x4 m)
    {
        ReadOnlySpan<float> e = [m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33];
        foreach (var v in e)
        {
            float a = MathF.Abs(v);
            if (a > 1e-4f && MathF.Abs(a - 1f) > 1e-4f) return false;
        }
        return true;
    }

    /// <summary>Pieces with the same cross-section across <paramref name="axis"/> that touch or overlap along it become one.</summary>
    private static bool MergeAlong(List<Piece> pieces, int axis)
    {
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        var rows = new Dictionary<(long, long, long, long), List<Piece>>();
        foreach (var p in pieces)
        {
            if (p.Gone) continue;
            var key = (Q(Get(p.Min, u)), Q(Get(p.Max, u)), Q(Get(p.Min, v)), Q(Get(p.Max, v)));
            if (!rows.TryGetValue(key, out var row)) rows[key] = row = new List<Piece>();
            row.Add(p);
        }
        bool changed = false;
        foreach (var row in rows.Values)
        {
            if (row.Count < 2) continue;
            row.Sort((a, b) => Get(a.Min, axis).CompareTo(Get(b.Min, axis)));
            var current = row[0];
            for (int i = 1; i < row.Count; i++)
            {
                var next = row[i];
                if (Get(next.Min, axis) <= Get(current.Max, axis) + Epsilon)
                {
                    current.Max = Vector3.Max(current.Max, next.Max);
                    current.Absorbed.Add(next.Keep);
                    current.Absorbed.AddRange(next.Absorbed);
                    next.Gone = true;
                    changed = true;
                }
                else current = next;
            }
        }
        return changed;
    }

    private static void Apply(Piece p)
    {
        var box = p.Keep;
        var t = box.Transform;
        var worldCenter = (p.Min + p.Max) * 0.5f;
        var worldSize = p.Max - p.Min;
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        var s = Vector3.Abs(t.LossyScale);
        // World size back into the piece's own axes (the rotation only permutes axes).
        var local = new Vector3(
            MathF.Abs(m.M11) * worldSize.X + MathF.Abs(m.M12) * worldSize.Y + MathF.Abs(m.M13) * worldSize.Z,
            MathF.Abs(m.M21) * worldSize.X + MathF.Abs(m.M22) * worldSize.Y + MathF.Abs(m.M23) * worldSize.Z,
            MathF.Abs(m.M31) * worldSize.X + MathF.Abs(m.M32) * worldSize.Y + MathF.Abs(m.M33) * worldSize.Z);
        box.Size = new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
        box.Center = t.InverseTransformPoint(worldCenter);
        foreach (var gone in p.Absorbed)
        {
            gone.Enabled = false;
            GameObject.Destroy(gone);
        }
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    private static long Q(float f) => (long)MathF.Round(f / Epsilon);
    private static float Div(float a, float b) => b < 1e-12f ? a : a / b;
}
