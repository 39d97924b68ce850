using System.Text.Json.Serialization;
using Shardfall.Game.Flow;
using Value = Shardfall.Content.Tuning.TuningValue<Shardfall.Game.Flow.CameraRigSettings>;

namespace Shardfall.Content.Tuning;

/// <summary>The "camera" section of content/tuning.json: the blends between the named views, in seconds of game time.</summary>
[JsonConverter(typeof(TuningSectionConverter<CameraTuning, CameraRigSettings>))]
public sealed class CameraTuning : TuningSection<CameraRigSettings>
{
    private static readonly Value[] s_values =
    [
        Value.Number("defaultBlendSeconds", (s, v) => s with { DefaultBlendSeconds = v }, TuningRule.NotNegative),
        Value.Number("startToMovementSeconds", (s, v) => s with { StartToMovementSeconds = v }, TuningRule.NotNegative),
        Value.Number("stairsSeconds", (s, v) => s with { StairsSeconds = v }, TuningRule.NotNegative),
        Value.Number("glidingSeconds", (s, v) => s with { GlidingSeconds = v }, TuningRule.NotNegative),
        Value.Number("stairsLevelEndSeconds", (s, v) => s with { StairsLevelEndSeconds = v }, TuningRule.NotNegative),
    ];

    internal override IReadOnlyList<Value> Values => s_values;

    /// <summary>The rig's settings with every value given here; the rest as the game ships them.</summary>
    public CameraRigSettings ToSettings() => ApplyTo(CameraRigSettings.Default with { });
}
