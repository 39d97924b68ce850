using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>A soft landing pad tagged "Pillow", lying on <see cref="Position"/> (the middle of its underside).</summary>
public sealed class PillowPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>Default [4, 1, 4].</summary>
    public float[]? Size { get; set; }
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        if (Size != null) check.Size(Size, path + ".size");
        check.Color(Color, path + ".color");
    }
}
