namespace Shardfall.Game.Course;

/// <summary>The colour kind of a step piece; a fall onto a red step plays the red-damage effect.</summary>
public enum StairColorType
{
    none = 0,
    Red = 1,
    Yellow = 2,
    Green = 3,
}
