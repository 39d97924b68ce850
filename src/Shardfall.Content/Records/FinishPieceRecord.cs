using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>
/// The finish: a trigger tagged "Finish" across the track, standing on <see cref="Position"/> (the middle of
/// the line on the floor's surface), with a painted line and an arch to see it by.
/// </summary>
public sealed class FinishPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>Across the track; default 10.</summary>
    public float? Width { get; set; }
    /// <summary>Of the trigger volume above the floor; default 4.</summary>
    public float? Height { get; set; }
    /// <summary>Along the track; default 1.</summary>
    public float? Depth { get; set; }
    public string? Color { get; set; }

    /// <summary>
    /// The painted line has about two squares per metre of width for each metre of depth, so a line far wider
    /// than any track, or thinner than a stripe, would paint thousands of them.
    /// </summary>
    public const float MaxWidth = 100f, MinDepth = 0.25f, MaxDepth = 20f, MaxHeight = 50f;

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        if (check.Finite(Width, path + ".width", required: false) && Width is { } w && (w <= 0f || w > MaxWidth))
            check.Error(path + ".width", $"expected a width above 0 up to {MaxWidth}, got {w}");
        if (check.Finite(Height, path + ".height", required: false) && Height is { } h && (h <= 0f || h > MaxHeight))
            check.Error(path + ".height", $"expected a height above 0 up to {MaxHeight}, got {h}");
        check.Range(Depth, path + ".depth", MinDepth, MaxDepth, required: false);
        check.Color(Color, path + ".color");
    }
}
