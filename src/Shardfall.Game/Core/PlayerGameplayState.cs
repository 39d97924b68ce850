namespace Shardfall.Game.Core;

/// <summary>The phase of an attempt at a level.</summary>
public enum PlayerGameplayState
{
    none = 0,
    GameplayStartIdle = 1,
    PouringStage = 2,
    Gameplay = 3,
    LevelEnd = 4,
    LevelCompleted = 5,
    LevelFailed = 6,
}
