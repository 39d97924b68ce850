namespace Shardfall.Game.Course;

/// <summary>Which quantity a multiplier gate changes.</summary>
public enum MultiplierGateType
{
    none = 0,
    Health = 1,
    ImpactResistance = 2,
    ParachuteTime = 3,
    Evolution = 4,
}
