namespace Shardfall.Game.Course;

/// <summary>What a decision gate does to the carried item.</summary>
public enum DecisionGateType
{
    none = 0,
    Refill = 1,
    Heal = 2,
}
