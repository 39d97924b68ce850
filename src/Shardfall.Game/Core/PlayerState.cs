/*
 * Player's physical state: steering input leaves StartIdle for Movement, and BrokenCompletely
 * makes the body kinematic.
 */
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
