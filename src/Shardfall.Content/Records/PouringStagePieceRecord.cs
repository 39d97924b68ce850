using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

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
