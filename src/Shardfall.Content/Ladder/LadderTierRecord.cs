namespace Shardfall.Content.Ladder;

/// <summary>One tier: the evolution values it covers (both ends inclusive) and its item.</summary>
public sealed class LadderTierRecord
{
    public int? MinEvolution { get; set; }
    public int? MaxEvolution { get; set; }
    public LadderItemRecord? Item { get; set; }
}
