using System.Numerics;
using System.Text.Json.Nodes;

namespace Shardfall.Editor.Model;

/// <summary>
/// Where a piece stands and how big it is, read from and written to its fields whatever its kind: most pieces
/// stand on a "position"; a slope and a glide ramp begin at (x, startHeight, z). A bowling ball's stopper moves
/// with it. Sizes are "size" [x, y, z], or a width across, a height up and a length, depth or run along the track.
/// </summary>
public static class PieceGeometry
{
    /// <summary>The point a handle grabs and the grid snaps.</summary>
    public static Vector3 Anchor(JsonObject piece)
    {
        if (Vector(piece, "position") is { } p) return p;
        return new Vector3(Number(piece, "x") ?? 0f, Number(piece, "startHeight") ?? 0f, Number(piece, "z") ?? 0f);
    }

    public static void Translate(JsonObject piece, Vector3 by)
    {
        if (piece["position"] is JsonArray)
        {
            AddTo(piece, "position", by);
            if (piece["stopperPosition"] is JsonArray) AddTo(piece, "stopperPosition", by);
            return;
        }
        SetNumber(piece, "x", (Number(piece, "x") ?? 0f) + by.X);
        SetNumber(piece, "z", (Number(piece, "z") ?? 0f) + by.Z);
        foreach (var height in (string[])["startHeight", "endHeight", "edgeHeight"])
            if (Number(piece, height) is { } h) SetNumber(piece, height, h + by.Y);
    }

    /// <summary>Turns a piece that has a "rotation" (Euler degrees) about one axis (0 = x, 1 = y, 2 = z).</summary>
    public static bool CanRotate(Type record) => PieceJson.Fields(record).Any(f => f.Name == "rotation");

    public static void Rotate(JsonObject piece, int axis, float degrees, float? snapDegrees)
    {
        var r = Vector(piece, "rotation") ?? Vector3.Zero;
        float value = Wrap(Component(r, axis) + degrees);
        if (snapDegrees is { } s) value = Wrap(Snap(value, s));
        piece["rotation"] = Array(With(r, axis, value));
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees <= -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>The size fields a kind's handles stretch, and the axis each one follows.</summary>
    private static readonly (string Field, int Axis)[] s_sizes =
        [("width", 0), ("radius", 0), ("height", 1), ("rise", 1), ("length", 2), ("depth", 2), ("run", 2)];

    /// <summary>
    /// Stretches a piece by <paramref name="factor"/> per axis. A size the piece leaves to its default starts
    /// from the palette's value. With <paramref name="snap"/> every stretched size lands on the grid (at least
    /// one step). False when the piece has nothing to stretch.
    /// </summary>
    public static bool Scale(JsonObject piece, Vector3 factor, float? snap)
    {
        var template = PiecePalette.Template(piece["kind"]!.GetValue<string>());
        var fields = PieceJson.Fields(PieceJson.FromNode(piece).GetType()).Select(f => f.Name).ToHashSet();
        bool any = false;
        if (fields.Contains("size") && (Vector(piece, "size") ?? Vector(template, "size")) is { } size)
        {
            var scaled = size * factor;
            if (snap is { } s) scaled = new Vector3(SnapSize(scaled.X, s), SnapSize(scaled.Y, s), SnapSize(scaled.Z, s));
            piece["size"] = Array(scaled);
            any = true;
        }
        foreach (var (field, axis) in s_sizes)
        {
            if (!fields.Contains(field) || (Number(piece, field) ?? Number(template, field)) is not { } v) continue;
            float f = Component(factor, axis);
            if (f == 1f && Number(piece, field) == null) continue;
            float scaled = v * f;
            // The rise of a step is a fine measure: it follows the grid only in tenths of a step.
            if (snap is { } s) scaled = SnapSize(scaled, field == "rise" ? s / 10f : s);
            SetNumber(piece, field, scaled);
            any = true;
        }
        return any;
    }

    public static float Snap(float value, float step) => (float)(Math.Round((double)value / step) * step);

    private static float SnapSize(float value, float step) => Math.Max(step, Snap(value, step));

    public static Vector3 Snap(Vector3 v, float step) => new(Snap(v.X, step), Snap(v.Y, step), Snap(v.Z, step));

    internal static Vector3? Vector(JsonObject piece, string field)
    {
        if (piece[field] is not JsonArray { Count: 3 } a) return null;
        return new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>());
    }

    internal static float? Number(JsonObject piece, string field) => piece[field] is JsonValue v ? v.GetValue<float>() : null;

    private static void SetNumber(JsonObject piece, string field, float value) => piece[field] = Clean(value);

    private static void AddTo(JsonObject piece, string field, Vector3 by) => piece[field] = Array(Vector(piece, field)!.Value + by);

    internal static JsonArray Array(Vector3 v) => new(Clean(v.X), Clean(v.Y), Clean(v.Z));

    /// <summary>
    /// Sums of single-precision numbers leave crumbs (10.1 + 0.2 = 10.299999): a value within a millionth of a
    /// short decimal is written as that decimal, so a moved piece reads as the designer meant it.
    /// </summary>
    private static float Clean(float value)
    {
        double rounded = Math.Round(value, 4);
        return Math.Abs(rounded - value) < 1e-5 * Math.Max(1.0, Math.Abs(value)) ? (float)rounded : value;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
