using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>
/// A boost pad lying on the floor at <see cref="Position"/> (its middle on the surface): a thin trigger tagged
/// "BoostTile" that puts the player into its boost.
/// </summary>
public sealed class BoostTilePieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>Across the track; default 3.</summary>
    public float? Width { get; set; }
    /// <summary>Along the track; default 3.</summary>
    public float? Length { get; set; }
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        check.Positive(Width, path + ".width", required: false);
        check.Positive(Length, path + ".length", required: false);
        check.Color(Color, path + ".color");
    }
}
