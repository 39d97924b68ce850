using System.Text.Json.Serialization;

namespace Shardfall.Content.Look;

/// <summary>Saturation and contrast (1 = unchanged), a tint multiplied in, and how dark the corners get (0 to 1).</summary>
public sealed record GradeRecord
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }
    public float? Saturation { get; set; }
    public float? Contrast { get; set; }
    public float[]? Tint { get; set; }
    public float? Vignette { get; set; }
}
