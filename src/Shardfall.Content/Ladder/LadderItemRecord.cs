namespace Shardfall.Content.Ladder;

/// <summary>One item: its lathe profile of [radius, height] points from the bottom up, looks, health and capsule.</summary>
public sealed class LadderItemRecord
{
    public string? Name { get; set; }
    /// <summary>"glass" (clear, default) or "ceramic" (glazed, opaque).</summary>
    public string? Surface { get; set; }
    public List<float[]?>? Profile { get; set; }
    public float? WallThickness { get; set; }
    /// <summary>"#rrggbb" or "#rrggbbaa" (alpha is the glass's opacity).</summary>
    public string? BodyColor { get; set; }
    public string? LiquidColor { get; set; }
    public string? PouringColor { get; set; }
    public string? CapColor { get; set; }
    public float? Health { get; set; }
    public float? StartLiquid { get; set; }
    public CapsuleRecord? Capsule { get; set; }
    public int? Sectors { get; set; }
    public int? Bands { get; set; }
}
