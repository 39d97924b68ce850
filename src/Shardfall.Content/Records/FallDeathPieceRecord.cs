using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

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
