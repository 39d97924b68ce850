using System.Text.Json.Serialization;
using Shardfall.Content.Loading;
using Shardfall.Game.PlayerControl;
using Value = Shardfall.Content.Tuning.TuningValue<Shardfall.Game.PlayerControl.PlayerGlide>;

namespace Shardfall.Content.Tuning;

/// <summary>The "glide" section of content/tuning.json: the parachute's budget and heights, named as on <see cref="PlayerGlide"/>.</summary>
[JsonConverter(typeof(TuningSectionConverter<GlideTuning, PlayerGlide>))]
public sealed class GlideTuning : TuningSection<PlayerGlide>
{
    private static readonly Value[] s_values =
    [
        Value.Number("maxGlideTime", (g, v) => g.MaxGlideTime = v, TuningRule.Positive),
        Value.Number("startGlideTime", (g, v) => g.StartGlideTime = v, TuningRule.NotNegative),
        Value.Number("minimumHeightToStartGlide", (g, v) => g.minimumHeightToStartGlide = v, TuningRule.Positive),
        Value.Number("minimumHeightToCloseGlide", (g, v) => g.minimumHeightToCloseGlide = v, TuningRule.Positive),
        Value.Number("minimumFallHeight", (g, v) => g.minimumFallHeight = v, TuningRule.Positive),
    ];

    internal override IReadOnlyList<Value> Values => s_values;

    private protected override void CheckTogether(ContentChecker check, string path)
    {
        // Gates raise the budget up to the cap; a start above it would be cut on the first gate.
        if (Number("startGlideTime") is { } start && Number("maxGlideTime") is { } max && float.IsFinite(start) && float.IsFinite(max) && start > max)
            check.Error(path + ".startGlideTime", $"expected at most maxGlideTime ({max}), got {start}");
        // The glide closes below its closing height: at or above the opening height it would close as it opens.
        if (Number("minimumHeightToCloseGlide") is { } close && Number("minimumHeightToStartGlide") is { } open
            && float.IsFinite(close) && float.IsFinite(open) && close >= open)
            check.Error(path + ".minimumHeightToCloseGlide", $"expected below minimumHeightToStartGlide ({open}), got {close}");
    }
}
