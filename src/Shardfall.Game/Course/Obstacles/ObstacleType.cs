namespace Shardfall.Game.Course;

/// <summary>What an obstacle is, which decides how the contact code treats a hit on it.</summary>
public enum ObstacleType
{
    none = 0,
    ParkingPoles = 1,
    Hammer = 2,
    BrickWall = 3,
    FlowerPot = 4,
    BowlingBall = 5,
}
