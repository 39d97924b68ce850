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

/// <summary>One catalogue entry: its type, its authored state and its segments, first to last.</summary>
public sealed class LevelRecord
{
    /// <summary>"Regular", "Bonus" or "none" (a level of type none gets no end segment).</summary>
    public string? Type { get; set; }
    /// <summary>"none" (default), "SpawnedLevel", "ShowUnlockable" or "Done".</summary>
    public string? State { get; set; }
    public List<string?>? Tracks { get; set; }
    /// <summary>The world around the course: an environment of content/look.json; left out, the scene's own.</summary>
    public string? Environment { get; set; }
}
