namespace Shardfall.Content.Stats;

/// <summary>content/stats.json: the stat table, one row per stat level from 0 to 25.</summary>
public sealed class StatsTableRecord
{
    /// <summary>Row n is stat level n: every stat's value at that level and the price of reaching it.</summary>
    public List<StatRowRecord?>? Levels { get; set; }
}
