namespace Shardfall.Content.Ladder;

/// <summary>content/ladder.json: the tiers of carried items, lowest first, and the bonus levels' piggy bank.</summary>
public sealed class LadderRecord
{
    public List<LadderTierRecord?>? Tiers { get; set; }
    public LadderItemRecord? PiggyBank { get; set; }
}

/// <summary>One tier: the evolution values it covers (both ends inclusive) and its item.</summary>
public sealed class LadderTierRecord
{
    public int? MinEvolution { get; set; }
    public int? MaxEvolution { get; set; }
    public LadderItemRecord? Item { get; set; }
}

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

public sealed class CapsuleRecord
{
    public float? Radius { get; set; }
    public float? Height { get; set; }
}
