using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>
/// A money safe standing on <see cref="Position"/> (the middle of its base on the floor), with a trigger tagged
/// "MoneySafe" in front of it across <see cref="Width"/>.
/// </summary>
public sealed class MoneySafePieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>Designer value of the safe; default 0.</summary>
    public int? Value { get; set; }
    /// <summary>Of the trigger across the track; default 4.</summary>
    public float? Width { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        check.Whole(Value, path + ".value", 0, RewardsLimits.MaxAmount, required: false, "a larger value is past what a balance holds");
        check.Positive(Width, path + ".width", required: false);
    }
}
