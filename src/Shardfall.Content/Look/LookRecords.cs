using System.Text.Json.Serialization;

namespace Shardfall.Content.Look;

/// <summary>
/// content/look.json as written: the environments (sky, fog, light) by name and the feedback cues (the sound,
/// shake, punch and flash of each moment of the game) by name. Values left out keep what the game ships.
/// </summary>
public sealed record LookFileRecord
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }
    public Dictionary<string, EnvironmentRecord?>? Environments { get; set; }
    public Dictionary<string, CueRecord?>? Feedback { get; set; }
}

/// <summary>One environment: colours are [r, g, b] or [r, g, b, a] from 0 to 1; distances in metres from the camera.</summary>
public sealed record EnvironmentRecord
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }
    public float[]? SkyTop { get; set; }
    public float[]? SkyBottom { get; set; }
    public bool? Fog { get; set; }
    public float[]? FogColor { get; set; }
    public float? FogStart { get; set; }
    public float? FogEnd { get; set; }
    /// <summary>Direction the sunlight travels, from the sun towards the ground.</summary>
    public float[]? LightDirection { get; set; }
    public float[]? LightColor { get; set; }
    public float[]? AmbientColor { get; set; }
    public float? ShadowStrength { get; set; }
}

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
