using System.Text.Json.Serialization;

namespace Shardfall.Content.Tuning;

/// <summary>
/// content/tuning.json: one typed section per component. "movement" is required; the other sections are read
/// when present.
/// </summary>
public sealed record GameTuning
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }

    /// <summary>The rolling movement.</summary>
    public MovementTuning? Movement { get; set; }
    /// <summary>The touch input: drag sensitivity and the keys' finger.</summary>
    public InputTuning? Input { get; set; }
    /// <summary>The parachute glide.</summary>
    public GlideTuning? Glide { get; set; }
    /// <summary>The bolt powerup.</summary>
    public BoltTuning? Bolt { get; set; }
    /// <summary>Camera views and blends.</summary>
    public CameraTuning? Camera { get; set; }
}
