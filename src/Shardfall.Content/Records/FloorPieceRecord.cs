using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>A flat floor box on the ground layer, tagged "Ground" unless given.</summary>
public sealed class FloorPieceRecord : BoxPieceRecord { }
