namespace Shardfall.Game.Fragile;

/// <summary>The tier ladder as the designer lays it out: tiers from lowest to highest, and the bonus levels' piggy bank.</summary>
public sealed record Ladder(IReadOnlyList<LadderTier> Tiers, LadderItem? PiggyBank = null);
