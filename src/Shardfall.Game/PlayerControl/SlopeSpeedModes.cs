namespace Shardfall.Game.PlayerControl;

/// <summary>Whether the rolling movement slows a push that climbs a slope.</summary>
public enum UpSlopeMode
{
    NormalSpeed = 0,
    SlowerSpeed = 1,
}

/// <summary>Whether the rolling movement speeds up a push that runs down a slope.</summary>
public enum DownSlopeMode
{
    NormalSpeed = 0,
    FasterSpeed = 1,
}
