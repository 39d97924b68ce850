using System.Text.Json.Serialization;

namespace Shardfall.Content.Look;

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
