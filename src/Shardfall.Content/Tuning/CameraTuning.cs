using System.Text.Json.Serialization;
using Shardfall.Content.Loading;
using Shardfall.Game.Flow;

namespace Shardfall.Content.Tuning;

/// <summary>The "camera" section of content/tuning.json: the blends between the named views, in seconds of game time.</summary>
public sealed record CameraTuning
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }

    public float? DefaultBlendSeconds { get; set; }
    public float? StartToMovementSeconds { get; set; }
    public float? StairsSeconds { get; set; }
    public float? GlidingSeconds { get; set; }
    public float? StairsLevelEndSeconds { get; set; }

    /// <summary>The rig's settings with every value given here; the rest as the game ships them.</summary>
    public CameraRigSettings ToSettings()
    {
        var d = CameraRigSettings.Default;
        return d with
        {
            DefaultBlendSeconds = DefaultBlendSeconds ?? d.DefaultBlendSeconds,
            StartToMovementSeconds = StartToMovementSeconds ?? d.StartToMovementSeconds,
            StairsSeconds = StairsSeconds ?? d.StairsSeconds,
            GlidingSeconds = GlidingSeconds ?? d.GlidingSeconds,
            StairsLevelEndSeconds = StairsLevelEndSeconds ?? d.StairsLevelEndSeconds,
        };
    }

    internal void Validate(ContentChecker check, string path)
    {
        check.NotNegative(DefaultBlendSeconds, path + ".defaultBlendSeconds", required: false);
        check.NotNegative(StartToMovementSeconds, path + ".startToMovementSeconds", required: false);
        check.NotNegative(StairsSeconds, path + ".stairsSeconds", required: false);
        check.NotNegative(GlidingSeconds, path + ".glidingSeconds", required: false);
        check.NotNegative(StairsLevelEndSeconds, path + ".stairsLevelEndSeconds", required: false);
    }
}
