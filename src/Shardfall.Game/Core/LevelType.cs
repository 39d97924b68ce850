/*
 * Kind of level Player holds; completing a Bonus one plays extra feedback.
 */
namespace Shardfall.Game.Core;

public enum LevelType
{
    none = 0,
    Regular = 1,
    Bonus = 2,
}
