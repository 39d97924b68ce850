using System.Text.Json.Serialization;

namespace Shardfall.Content.Look;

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
