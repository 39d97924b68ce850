namespace Shardfall.Content.Records;

/// <summary>content/levels.json: the level catalogue in play order and the two level-end segments.</summary>
public sealed class LevelCatalogueRecord
{
    /// <summary>Entry 0 is never played: the stored level index starts at 1 and wraps back to 1.</summary>
    public List<LevelRecord?>? Levels { get; set; }
    /// <summary>The segment appended to every regular level (the reward steps live there).</summary>
    public string? LevelEnd { get; set; }
    /// <summary>The segment appended to every bonus level.</summary>
    public string? BonusLevelEnd { get; set; }
}
