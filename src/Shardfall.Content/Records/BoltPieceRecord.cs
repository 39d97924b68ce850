namespace Shardfall.Content.Records;

/// <summary>Bolts that charge the bolt powerup by their amount (100 fills it).</summary>
public sealed class BoltPieceRecord : PickupRowPieceRecord { }
