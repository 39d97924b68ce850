namespace Shardfall.Content.Records;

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
