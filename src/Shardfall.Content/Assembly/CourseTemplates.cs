using Shardfall.Game.Flow;

namespace Shardfall.Content.Assembly;

/// <summary>
/// The course as the level sequencer takes it: the catalogue with its segment templates, the two level-end
/// templates, and every segment template by name. Templates never run; the sequencer clones them.
/// A segment used by several levels is one shared template.
/// </summary>
public sealed class CourseTemplates
{
    public CourseTemplates(List<Level> levels, Track levelEnd, Track bonusLevelEnd, IReadOnlyDictionary<string, Track> segments)
    {
        Levels = levels;
        LevelEnd = levelEnd;
        BonusLevelEnd = bonusLevelEnd;
        Segments = segments;
    }

    public List<Level> Levels { get; }
    public Track LevelEnd { get; }
    public Track BonusLevelEnd { get; }
    public IReadOnlyDictionary<string, Track> Segments { get; }
}
