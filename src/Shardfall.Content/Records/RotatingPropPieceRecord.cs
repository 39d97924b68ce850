using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>
/// A bar turning about the track's axis (z) centred on <see cref="Position"/>: a kinematic sweeper that knocks
/// the ball aside with its real speed. Scenery, untagged.
/// </summary>
public sealed class RotatingPropPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>Default [8, 0.5, 0.5].</summary>
    public float[]? Size { get; set; }
    /// <summary>Degrees per physics step; default 2, −45 to 45.</summary>
    public float? RotationSpeed { get; set; }
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        if (Size != null) check.Size(Size, path + ".size");
        ObstaclesChecks.Range(check, RotationSpeed, path + ".rotationSpeed", -45f, 45f, required: false);
        check.Color(Color, path + ".color");
    }
}
