using Shardfall.Content.Records;
using Shardfall.Game.Flow;

namespace Shardfall.Content;

/// <summary>Validated designer data: the catalogue, every segment by name and the two level-end segments.</summary>
public sealed class GameContent
{
    public GameContent(string directory, IReadOnlyList<LevelDefinition> levels, IReadOnlyDictionary<string, SegmentRecord> segments,
        string levelEnd, string bonusLevelEnd)
    {
        Directory = directory;
        Levels = levels;
        Segments = segments;
        LevelEnd = levelEnd;
        BonusLevelEnd = bonusLevelEnd;
    }

    /// <summary>The folder holding levels.json.</summary>
    public string Directory { get; }
    /// <summary>The catalogue in play order; entry 0 is never played.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }
    public IReadOnlyDictionary<string, SegmentRecord> Segments { get; }
    /// <summary>Segment appended to every regular level.</summary>
    public string LevelEnd { get; }
    /// <summary>Segment appended to every bonus level.</summary>
    public string BonusLevelEnd { get; }
}
