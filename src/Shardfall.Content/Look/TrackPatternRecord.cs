using System.Text.Json.Serialization;

namespace Shardfall.Content.Look;

/// <summary>Tiles of <c>tile</c> metres shaded <c>strength</c> apart, and trims of <c>trimWidth</c> (of the width) along both edges.</summary>
public sealed record TrackPatternRecord
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }
    public float? Tile { get; set; }
    public float? Strength { get; set; }
    public float[]? Trim { get; set; }
    public float? TrimWidth { get; set; }
}
