using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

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
