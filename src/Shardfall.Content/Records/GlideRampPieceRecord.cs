using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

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
