/*
 * Marks a level's stage: LevelManager sets SpawnedLevel after building the course.
 */
namespace Shardfall.Game.Flow;

public enum LevelState
{
    none = 0,
    SpawnedLevel = 1,
    ShowUnlockable = 2,
    Done = 3,
}
