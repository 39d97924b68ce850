namespace Shardfall.Game.Course;

/// <summary>What a step piece belongs to: a flight on the course, or the reward steps at the level end.</summary>
public enum StairType
{
    none = 0,
    Gameplay_Stair = 1,
    LevelEnd_Stair = 2,
}
