using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>A solid scenery box beside or under the course.</summary>
public sealed class BlockPieceRecord : BoxPieceRecord { }
