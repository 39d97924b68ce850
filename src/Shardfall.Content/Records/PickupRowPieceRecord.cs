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

/// <summary>Coins on the course, credited to the level's coin tally when the player rolls through them.</summary>
public sealed class CoinPieceRecord : PickupRowPieceRecord
{
    /// <summary>When true each coin is worth 2 to 5, drawn as the level starts (then "amount" must be left out).</summary>
    public bool? RandomizeAmount { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        base.Validate(check, path);
        if (RandomizeAmount == true && Amount != null)
            check.Error(path + ".amount", "a coin with randomizeAmount draws its own amount: leave 'amount' out");
    }
}

/// <summary>Coins of a bonus level, swallowed by the piggy bank.</summary>
public sealed class BonusCoinPieceRecord : PickupRowPieceRecord { }

/// <summary>Bolts that charge the bolt powerup by their amount (100 fills it).</summary>
public sealed class BoltPieceRecord : PickupRowPieceRecord { }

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

/// <summary>
/// A pouring stage from <see cref="Position"/> (the middle of its start on the floor surface) along +Z for
/// <see cref="Length"/>: a trigger tagged "PouringStage" across its start, its start point a little further on,
/// and <see cref="Containers"/> empty containers on the centre line, evenly spaced, tagged "PourableContainer".
/// </summary>
public sealed class PouringStagePieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    public float? Length { get; set; }
    /// <summary>Across the track; default 6.</summary>
    public float? Width { get; set; }
    /// <summary>Containers in the row; default 5.</summary>
    public int? Containers { get; set; }
    /// <summary>Liquid that fills one container; default 100 (one full pour).</summary>
    public float? Capacity { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        check.Positive(Length, path + ".length", required: true);
        check.Positive(Width, path + ".width", required: false);
        if (Containers is { } c && (c < 1 || c > RewardsLimits.MaxRow)) check.Error(path + ".containers", $"expected a whole number from 1 to {RewardsLimits.MaxRow}, got {c}");
        check.Positive(Capacity, path + ".capacity", required: false);
        // Every container needs room of its own along the stage, past the start point.
        if (Length is { } l && l > 0f && (Containers ?? RewardsLimits.DefaultContainers) * RewardsLimits.MinContainerRoom + RewardsLimits.StartRun > l)
            check.Error(path + ".length", $"expected at least {(Containers ?? RewardsLimits.DefaultContainers) * RewardsLimits.MinContainerRoom + RewardsLimits.StartRun} for {Containers ?? RewardsLimits.DefaultContainers} containers, got {l}");
    }
}

/// <summary>Bounds of the reward pieces shared by their checks and their builders.</summary>
public static class RewardsLimits
{
    public const int MaxRow = 50;
    /// <summary>The most a pickup, a safe or a reward step is worth: a level's coins stay far inside an int.</summary>
    public const int MaxAmount = 1_000_000;
    public const int DefaultContainers = 5;
    /// <summary>Track length each container takes.</summary>
    public const float MinContainerRoom = 1.5f;
    /// <summary>From the stage's volume to its start point, where the pouring begins.</summary>
    public const float StartRun = 2f;
}
