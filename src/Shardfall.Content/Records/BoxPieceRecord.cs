using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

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
