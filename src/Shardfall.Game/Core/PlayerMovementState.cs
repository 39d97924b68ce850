/*
 * Boost flag held by Player, which announces changes and ignores repeats.
 */
namespace Shardfall.Game.Core;

public enum PlayerMovementState
{
    none = 0,
    Boost = 1,
}
