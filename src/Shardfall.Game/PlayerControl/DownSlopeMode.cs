namespace Shardfall.Game.PlayerControl;

/// <summary>Whether the rolling movement speeds up a push that runs down a slope.</summary>
public enum DownSlopeMode
{
    NormalSpeed = 0,
    FasterSpeed = 1,
}
