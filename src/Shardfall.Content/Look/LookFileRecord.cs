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
    /// <summary>The course's palette names (track, trackAlt, wall, block, ...) in this world's colours.</summary>
    public Dictionary<string, float[]?>? Palette { get; set; }
    /// <summary>The tiles and side trims drawn on the track's top faces.</summary>
    public TrackPatternRecord? TrackPattern { get; set; }
    /// <summary>The final colour grade of the picture.</summary>
    public GradeRecord? Grade { get; set; }
    /// <summary>What stands beyond the track, one layer per kind of thing, drawn in the order given.</summary>
    public List<SceneryLayerRecord?>? Scenery { get; set; }
}

/// <summary>Tiles of <c>tile</c> metres shaded <c>strength</c> apart, and trims of <c>trimWidth</c> (of the width) along both edges.</summary>
public sealed record TrackPatternRecord
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }
    public float? Tile { get; set; }
    public float? Strength { get; set; }
    public float[]? Trim { get; set; }
    public float? TrimWidth { get; set; }
}

/// <summary>Saturation and contrast (1 = unchanged), a tint multiplied in, and how dark the corners get (0 to 1).</summary>
public sealed record GradeRecord
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }
    public float? Saturation { get; set; }
    public float? Contrast { get; set; }
    public float[]? Tint { get; set; }
    public float? Vignette { get; set; }
}

/// <summary>
/// One layer of scenery: its kind, the colours its pieces pick from, accent colours (trunks, roofs, windows),
/// how many pieces stand along each 100 m of course, and their size range (a factor of the kind's own size).
/// </summary>
public sealed record SceneryLayerRecord
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }
    public string? Kind { get; set; }
    public List<float[]?>? Colors { get; set; }
    public List<float[]?>? Accents { get; set; }
    public float? Density { get; set; }
    public float[]? Size { get; set; }
    /// <summary>Water only: height of the surface over the ground, metres.</summary>
    public float? Level { get; set; }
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
