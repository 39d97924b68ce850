namespace Shardfall.Content.Records;

/// <summary>Coins of a bonus level, swallowed by the piggy bank.</summary>
public sealed class BonusCoinPieceRecord : PickupRowPieceRecord { }
