namespace Shardfall.Game.PlayerControl;

/// <summary>Whether the rolling movement slows a push that climbs a slope.</summary>
public enum UpSlopeMode
{
    NormalSpeed = 0,
    SlowerSpeed = 1,
}
