/*
 * Carries an item's capsule size from JSON, null where a field was omitted.
 */
namespace Shardfall.Content.Ladder;

public sealed class CapsuleRecord
{
    public float? Radius { get; set; }
    public float? Height { get; set; }
}
