namespace Shardfall.Game.Core;

/// <summary>The player's physical state.</summary>
public enum PlayerState
{
    none = 0,
    StartIdle = 1,
    Movement = 2,
    Impacted = 3,
    Falling = 4,
    Gliding = 5,
    Jumping = 6,
    BrokenCompletely = 7,
}

/// <summary>The kind of surface under the player.</summary>
public enum PlayerGroundType
{
    none = 0,
    Ground = 1,
    Stairs = 2,
    Slops = 3,
    Uphill = 4,
    Downhill = 5,
    CameraSwitcherStairs = 6,
    Trampoline = 7,
}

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

public enum PlayerMovementState
{
    none = 0,
    Boost = 1,
}

public enum LevelType
{
    none = 0,
    Regular = 1,
    Bonus = 2,
}
