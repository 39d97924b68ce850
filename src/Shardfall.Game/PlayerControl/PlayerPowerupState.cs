namespace Shardfall.Game.PlayerControl;

/// <summary>Phase of the bolt powerup.</summary>
public enum PlayerPowerupState
{
    NotActivated = 0,
    /// <summary>The wind-up: the player stands still while the burst plays.</summary>
    Activated = 1,
    /// <summary>Rolling on with stairs and flower pots harmless.</summary>
    Active = 2,
    Done = 3,
}
