using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Input;
using Shardfall.Engine.Rendering;

namespace Shardfall.Editor.Window;

/// <summary>
/// Between the window's pixels and the segment's metres, for the handles and for picking: the picture is the
/// game's portrait frame letterboxed into the window, seen through the editor's camera.
/// </summary>
public static class ViewMath
{
    /// <summary>A world point in window pixels (y down), or null when it lies behind the camera.</summary>
    public static Vector2? ToWindow(in CameraState camera, in Letterbox box, Vector3 world)
    {
        var s = CameraProjection.WorldToScreen(camera, world);
        if (s.Z < 0.2f) return null;
        return box.ReferenceToWindow(new Vector2(s.X, s.Y));
    }

    /// <summary>
    /// Where on the line through <paramref name="anchor"/> along <paramref name="axis"/> the pointer points, in
    /// metres from the anchor: the point of the line nearest to the ray through the pointer. A handle drag moves
    /// by the difference between where it started and where the pointer is, so the piece stays under the pointer
    /// however the axis is foreshortened. Null when the axis points straight at the camera.
    /// </summary>
    public static float? AxisParameter(in CameraState camera, in Letterbox box, Vector3 anchor, Vector3 axis, Vector2 pointer)
    {
        var (origin, direction) = CameraProjection.ScreenToRay(camera, box.WindowToReference(pointer));
        var w0 = anchor - origin;
        float a = Vector3.Dot(axis, axis), b = Vector3.Dot(axis, direction), c = Vector3.Dot(direction, direction);
        float d = Vector3.Dot(axis, w0), e = Vector3.Dot(direction, w0);
        float denominator = a * c - b * b;
        if (MathF.Abs(denominator) < 1e-6f) return null;
        return (b * e - c * d) / denominator;
    }

    /// <summary>The axis (0 = x, 1 = y, 2 = z) whose handle end lies within <paramref name="reach"/> pixels of the pointer, or -1.</summary>
    public static int HandleUnder(in CameraState camera, in Letterbox box, Vector3 anchor, float length, Vector2 pointer, float reach = 12f)
    {
        int best = -1;
        float nearest = reach;
        for (int axis = 0; axis < 3; axis++)
        {
            var end = anchor + Axis(axis) * length;
            if (ToWindow(camera, box, end) is { } p && Vector2.Distance(p, pointer) < nearest) (best, nearest) = (axis, Vector2.Distance(p, pointer));
        }
        return best;
    }

    /// <summary>
    /// Two directions across <paramref name="axis"/> that, with it, turn the way a rotation about it turns
    /// (x: y to z, y: z to x, z: x to y): a ring about the axis is anchor + (u cos a + v sin a) r.
    /// </summary>
    public static (Vector3 U, Vector3 V) RingBasis(int axis) => axis switch
    {
        0 => (Vector3.UnitY, Vector3.UnitZ),
        1 => (Vector3.UnitZ, Vector3.UnitX),
        _ => (Vector3.UnitX, Vector3.UnitY),
    };

    /// <summary>The point of the ring about <paramref name="axis"/> at <paramref name="degrees"/>.</summary>
    public static Vector3 RingPoint(Vector3 anchor, int axis, float radius, float degrees)
    {
        var (u, v) = RingBasis(axis);
        float a = degrees * MathF.PI / 180f;
        return anchor + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
    }

    /// <summary>
    /// The angle in degrees about <paramref name="axis"/> (in the sense a rotation turns) of the point where the
    /// ray through the pointer meets the plane across the axis through the anchor. Null when the plane is seen
    /// edge-on or lies behind the camera.
    /// </summary>
    public static float? RingAngle(in CameraState camera, in Letterbox box, Vector3 anchor, int axis, Vector2 pointer)
    {
        var (origin, direction) = CameraProjection.ScreenToRay(camera, box.WindowToReference(pointer));
        var normal = Axis(axis);
        float facing = Vector3.Dot(direction, normal);
        if (MathF.Abs(facing) < 1e-4f) return null;
        float t = Vector3.Dot(anchor - origin, normal) / facing;
        if (t <= 0f) return null;
        var hit = origin + direction * t - anchor;
        var (u, v) = RingBasis(axis);
        return MathF.Atan2(Vector3.Dot(hit, v), Vector3.Dot(hit, u)) * 180f / MathF.PI;
    }

    /// <summary>How far a ring drag has turned, from the angle it started at to the one it is at, in (-180, 180].</summary>
    public static float TurnBetween(float fromDegrees, float toDegrees)
    {
        float d = (toDegrees - fromDegrees) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// The axis whose ring (radius <paramref name="radius"/> across it, about the anchor) passes within
    /// <paramref name="reach"/> pixels of the pointer, the nearest one, or -1.
    /// </summary>
    public static int RingUnder(in CameraState camera, in Letterbox box, Vector3 anchor, float radius, Vector2 pointer, float reach = 8f)
    {
        const int Segments = 48;
        int best = -1;
        float nearest = reach;
        for (int axis = 0; axis < 3; axis++)
        {
            Vector2? last = null;
            for (int i = 0; i <= Segments; i++)
            {
                var p = ToWindow(camera, box, RingPoint(anchor, axis, radius, i * 360f / Segments));
                if (p is { } now && last is { } before)
                {
                    float d = DistanceToSegment(pointer, before, now);
                    if (d < nearest) (best, nearest) = (axis, d);
                }
                last = p;
            }
        }
        return best;
    }

    /// <summary>
    /// The stretch of a scale handle dragged along its axis: the handle started <paramref name="from"/> metres
    /// from the anchor and is now <paramref name="to"/> metres from it, so the piece grows as the handle's
    /// distance does and the handle stays under the pointer. Never less than 0.05 (a drag through the anchor
    /// does not turn the piece inside out).
    /// </summary>
    public static float ScaleFactor(float from, float to) => from <= 1e-4f ? 1f : MathF.Max(0.05f, to / from);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float length = ab.LengthSquared();
        float t = length < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static Vector3 Axis(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>
    /// The piece under the pointer: of those whose picture (the box round what they draw) covers it, the one
    /// that covers the least of the screen, so a coin on the floor is picked rather than the floor. -1 for none.
    /// </summary>
    public static int Pick(in CameraState camera, in Letterbox box, IReadOnlyList<Bounds?> pieces, Vector2 pointer)
    {
        int best = -1;
        float bestArea = float.MaxValue;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i] is not { } b) continue;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            bool seen = false;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                if (ToWindow(camera, box, corner) is not { } p) continue;
                seen = true;
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
            if (!seen || pointer.X < minX || pointer.X > maxX || pointer.Y < minY || pointer.Y > maxY) continue;
            float area = (maxX - minX) * (maxY - minY);
            if (area < bestArea) (best, bestArea) = (i, area);
        }
        return best;
    }
}
