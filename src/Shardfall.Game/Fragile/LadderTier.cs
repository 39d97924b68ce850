namespace Shardfall.Game.Fragile;

/// <summary>One rung: the evolution values it covers (both ends inclusive) and the item carried there.</summary>
public sealed record LadderTier(int MinEvolutionRequired, int MaxEvolutionRequired, LadderItem Item);
