using Shardfall.Engine.Scenes;

namespace Shardfall.Game.PlayerControl;

/// <summary>A component of the player's object; its behaviour arrives with the course and the fragile item.</summary>
public sealed class PlayerBoltPowerup : Component
{
}
