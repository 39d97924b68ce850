using System.Text.Json.Serialization;
using Shardfall.Content.Loading;
using Shardfall.Game.PlayerControl;

namespace Shardfall.Content.Tuning;

/// <summary>The "glide" section of content/tuning.json: the parachute's budget and heights, named as on <see cref="PlayerGlide"/>.</summary>
public sealed record GlideTuning
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }

    public float? MaxGlideTime { get; set; }
    public float? StartGlideTime { get; set; }
    public float? MinimumHeightToStartGlide { get; set; }
    public float? MinimumHeightToCloseGlide { get; set; }
    public float? MinimumFallHeight { get; set; }

    /// <summary>Sets every value given here on <paramref name="glide"/>; the rest keep what it has.</summary>
    public void ApplyTo(PlayerGlide glide)
    {
        ArgumentNullException.ThrowIfNull(glide);
        if (MaxGlideTime is { } max) glide.MaxGlideTime = max;
        if (StartGlideTime is { } start) glide.StartGlideTime = start;
        if (MinimumHeightToStartGlide is { } open) glide.minimumHeightToStartGlide = open;
        if (MinimumHeightToCloseGlide is { } close) glide.minimumHeightToCloseGlide = close;
        if (MinimumFallHeight is { } fall) glide.minimumFallHeight = fall;
    }

    internal void Validate(ContentChecker check, string path)
    {
        check.Positive(MaxGlideTime, path + ".maxGlideTime", required: false);
        check.NotNegative(StartGlideTime, path + ".startGlideTime", required: false);
        check.Positive(MinimumHeightToStartGlide, path + ".minimumHeightToStartGlide", required: false);
        check.Positive(MinimumHeightToCloseGlide, path + ".minimumHeightToCloseGlide", required: false);
        check.Positive(MinimumFallHeight, path + ".minimumFallHeight", required: false);
        // Gates raise the budget up to the cap; a start above it would be cut on the first gate.
        if (StartGlideTime is { } start && MaxGlideTime is { } max && float.IsFinite(start) && float.IsFinite(max) && start > max)
            check.Error(path + ".startGlideTime", $"expected at most maxGlideTime ({max}), got {start}");
        // The glide closes below its closing height: at or above the opening height it would close as it opens.
        if (MinimumHeightToCloseGlide is { } close && MinimumHeightToStartGlide is { } open && float.IsFinite(close) && float.IsFinite(open) && close >= open)
            check.Error(path + ".minimumHeightToCloseGlide", $"expected below minimumHeightToStartGlide ({open}), got {close}");
    }
}
