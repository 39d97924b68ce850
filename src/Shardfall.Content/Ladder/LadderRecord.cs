namespace Shardfall.Content.Ladder;

/// <summary>content/ladder.json: the tiers of carried items, lowest first, and the bonus levels' piggy bank.</summary>
public sealed class LadderRecord
{
    public List<LadderTierRecord?>? Tiers { get; set; }
    public LadderItemRecord? PiggyBank { get; set; }
}
