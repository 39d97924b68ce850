using Shardfall.Game.Core;
using Shardfall.Game.Flow;

namespace Shardfall.Content;

/// <summary>
/// One checked catalogue entry: its type, authored state and segment names, first to last, and the environment
/// of content/look.json it is played in (null: the scene's own).
/// </summary>
public sealed record LevelDefinition(LevelType Type, LevelState State, IReadOnlyList<string> Tracks, string? Environment = null);
