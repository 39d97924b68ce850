using System.Text.Json.Serialization;
using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>
/// One typed course piece of a segment, chosen by its "kind". Every field is optional in the reader so that
/// validation can report every missing one at once; <see cref="Validate"/> says what each kind needs.
/// A new kind is one record type here (listed in <see cref="PieceKinds"/>) plus one assembler method.
/// </summary>
[JsonConverter(typeof(PieceRecordConverter))]
public abstract class PieceRecord
{
    public string? Kind { get; set; }

    /// <summary>Reports every problem of this piece; <paramref name="path"/> is its JSON path.</summary>
    internal abstract void Validate(ContentChecker check, string path);
}

/// <summary>A piece whose "kind" is missing or not one the game knows; the reader keeps it only to report it.</summary>
public sealed class UnknownPieceRecord : PieceRecord
{
    internal override void Validate(ContentChecker check, string path)
    {
        if (Kind == null) check.Error(path + ".kind", "missing required field 'kind' (expected one of: " + PieceKinds.Names + ")");
        else check.Error(path + ".kind", $"unknown kind '{Kind}' (expected one of: {PieceKinds.Names})");
    }
}

/// <summary>
/// A box placed in the segment: <see cref="Position"/> is its centre, <see cref="Size"/> its full extent,
/// <see cref="Rotation"/> Euler degrees (applied z, then x, then y).
/// </summary>
public abstract class BoxPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    public float[]? Size { get; set; }
    public float[]? Rotation { get; set; }
    public string? Tag { get; set; }
    /// <summary>A palette name ("track", "wall" …) or "#rrggbb".</summary>
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        check.Size(Size, path + ".size");
        check.Vector(Rotation, path + ".rotation", required: false);
        check.Tag(Tag, path + ".tag");
        check.Color(Color, path + ".color");
    }
}

/// <summary>A flat floor box on the ground layer, tagged "Ground" unless given.</summary>
public sealed class FloorPieceRecord : BoxPieceRecord { }

/// <summary>A solid side wall or rail (not an obstacle: it does no damage).</summary>
public sealed class WallPieceRecord : BoxPieceRecord { }

/// <summary>A solid scenery box beside or under the course.</summary>
public sealed class BlockPieceRecord : BoxPieceRecord { }

/// <summary>
/// A ramp whose top surface runs from (x, startHeight, z) to (x, endHeight, z + length), so it meets flat
/// floors whose tops are at those heights. Tagged "Downhill" when it falls, "Uphill" when it rises, "Ground"
/// when flat, unless a tag is given.
/// </summary>
public sealed class SlopePieceRecord : PieceRecord
{
    public float? X { get; set; }
    public float? Z { get; set; }
    public float? StartHeight { get; set; }
    public float? EndHeight { get; set; }
    /// <summary>Run along +Z (not along the slanted surface).</summary>
    public float? Length { get; set; }
    public float? Width { get; set; }
    /// <summary>Thickness below the surface; default 0.5.</summary>
    public float? Thickness { get; set; }
    public string? Tag { get; set; }
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Coordinate(X, path + ".x", required: false);
        check.Coordinate(Z, path + ".z", required: true);
        check.Coordinate(StartHeight, path + ".startHeight", required: true);
        check.Coordinate(EndHeight, path + ".endHeight", required: true);
        check.Positive(Length, path + ".length", required: true);
        check.Positive(Width, path + ".width", required: true);
        check.Positive(Thickness, path + ".thickness", required: false);
        check.Tag(Tag, path + ".tag");
        check.Color(Color, path + ".color");
    }
}

/// <summary>
/// The finish: a trigger tagged "Finish" across the track, standing on <see cref="Position"/> (the middle of
/// the line on the floor's surface), with a painted line and an arch to see it by.
/// </summary>
public sealed class FinishPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>Across the track; default 10.</summary>
    public float? Width { get; set; }
    /// <summary>Of the trigger volume above the floor; default 4.</summary>
    public float? Height { get; set; }
    /// <summary>Along the track; default 1.</summary>
    public float? Depth { get; set; }
    public string? Color { get; set; }

    /// <summary>
    /// The painted line has about two squares per metre of width for each metre of depth, so a line far wider
    /// than any track, or thinner than a stripe, would paint thousands of them.
    /// </summary>
    public const float MaxWidth = 100f, MinDepth = 0.25f, MaxDepth = 20f, MaxHeight = 50f;

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        if (check.Finite(Width, path + ".width", required: false) && Width is { } w && (w <= 0f || w > MaxWidth))
            check.Error(path + ".width", $"expected a width above 0 up to {MaxWidth}, got {w}");
        if (check.Finite(Height, path + ".height", required: false) && Height is { } h && (h <= 0f || h > MaxHeight))
            check.Error(path + ".height", $"expected a height above 0 up to {MaxHeight}, got {h}");
        check.Range(Depth, path + ".depth", MinDepth, MaxDepth, required: false);
        check.Color(Color, path + ".color");
    }
}

/// <summary>A large invisible trigger tagged "FallDeathCollider" below the course: falling into it fails the attempt.</summary>
public sealed class FallDeathPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    public float[]? Size { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        check.Size(Size, path + ".size");
    }
}

/// <summary>
/// A launch edge over a gap: a ramp whose top runs from (x, startHeight, z) to (x, edgeHeight, z + length),
/// ending in the edge, with a trigger volume just past the edge that opens the parachute as the player rolls off.
/// The volume starts a little beyond the edge, so the ground the glide measures its height from is already the
/// far side of the gap, not the ramp under the ball. The gap is the room left before the next floor; that floor
/// should lie well below the edge (more than the glide's closing height), or the glide ends as soon as it
/// starts. Tagged "Ground" unless given.
/// </summary>
public sealed class GlideRampPieceRecord : PieceRecord
{
    public float? X { get; set; }
    public float? Z { get; set; }
    public float? StartHeight { get; set; }
    public float? EdgeHeight { get; set; }
    /// <summary>Run along +Z up to the edge.</summary>
    public float? Length { get; set; }
    public float? Width { get; set; }
    /// <summary>Thickness below the surface; default 0.5.</summary>
    public float? Thickness { get; set; }
    /// <summary>Height of the trigger volume above the edge; default 3.</summary>
    public float? TriggerHeight { get; set; }
    /// <summary>Depth of the trigger volume along the track; default 1.5.</summary>
    public float? TriggerDepth { get; set; }
    /// <summary>How far past the edge the trigger volume begins; default 0.5 (a little more than the ball's radius).</summary>
    public float? TriggerOffset { get; set; }
    public string? Tag { get; set; }
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Coordinate(X, path + ".x", required: false);
        check.Coordinate(Z, path + ".z", required: true);
        check.Coordinate(StartHeight, path + ".startHeight", required: true);
        check.Coordinate(EdgeHeight, path + ".edgeHeight", required: true);
        check.Positive(Length, path + ".length", required: true);
        check.Positive(Width, path + ".width", required: true);
        check.Positive(Thickness, path + ".thickness", required: false);
        check.Positive(TriggerHeight, path + ".triggerHeight", required: false);
        check.Positive(TriggerDepth, path + ".triggerDepth", required: false);
        check.Coordinate(TriggerOffset, path + ".triggerOffset", required: false);
        check.Tag(Tag, path + ".tag");
        check.Color(Color, path + ".color");
    }
}
