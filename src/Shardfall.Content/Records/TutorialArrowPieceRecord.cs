using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>A steering hint arrow on <see cref="Position"/>, shown only on global level <see cref="ShowAtLevel"/>.</summary>
public sealed class TutorialArrowPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    public int? ShowAtLevel { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        ObstaclesChecks.Count(check, ShowAtLevel, path + ".showAtLevel", 1, int.MaxValue, required: true);
    }
}
