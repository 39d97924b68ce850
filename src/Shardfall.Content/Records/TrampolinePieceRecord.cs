using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>A bouncy pad tagged "Trampoline" on the ground layer, its top on <see cref="Position"/>.</summary>
public sealed class TrampolinePieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>Default [4, 0.4, 4].</summary>
    public float[]? Size { get; set; }
    /// <summary>Of the pad's surface, 0 to 1; default 0.8.</summary>
    public float? Bounciness { get; set; }
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        if (Size != null) check.Size(Size, path + ".size");
        ObstaclesChecks.Range(check, Bounciness, path + ".bounciness", 0f, 1f, required: false);
        check.Color(Color, path + ".color");
    }
}
