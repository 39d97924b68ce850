using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>
/// A row of pickups: <see cref="Count"/> of them from <see cref="Position"/> (the first one's centre) on along
/// +Z, <see cref="Spacing"/> apart. Each is a trigger tagged "Collectable" with its <c>Collectable</c>.
/// </summary>
public abstract class PickupRowPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>What each pickup is worth; its kind's default when not given.</summary>
    public int? Amount { get; set; }
    /// <summary>Pickups in the row; default 1.</summary>
    public int? Count { get; set; }
    /// <summary>Distance between neighbours along the track; default 2.</summary>
    public float? Spacing { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        check.Whole(Amount, path + ".amount", 1, RewardsLimits.MaxAmount, required: false, "a pickup worth more would carry a level's coins past what a balance holds");
        if (Count is { } c && (c < 1 || c > RewardsLimits.MaxRow)) check.Error(path + ".count", $"expected a whole number from 1 to {RewardsLimits.MaxRow}, got {c}");
        check.Positive(Spacing, path + ".spacing", required: false);
    }
}
