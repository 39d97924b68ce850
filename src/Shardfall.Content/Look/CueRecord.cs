using System.Text.Json.Serialization;

namespace Shardfall.Content.Look;

/// <summary>One feedback cue; every field is optional and overrides the game's own value.</summary>
public sealed record CueRecord
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }
    /// <summary>A sound of content/sounds (the file name without ".wav").</summary>
    public string? Sound { get; set; }
    public float? Volume { get; set; }
    public float? PitchMin { get; set; }
    public float? PitchMax { get; set; }
    public float? Shake { get; set; }
    public float? ShakeSeconds { get; set; }
    public float? Punch { get; set; }
    public float? PunchSeconds { get; set; }
    public float[]? Flash { get; set; }
    public float? FlashSeconds { get; set; }
}
