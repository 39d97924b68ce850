using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>A solid side wall or rail (not an obstacle: it does no damage).</summary>
public sealed class WallPieceRecord : BoxPieceRecord { }
