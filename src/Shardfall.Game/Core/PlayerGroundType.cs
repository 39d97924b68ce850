namespace Shardfall.Game.Core;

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
