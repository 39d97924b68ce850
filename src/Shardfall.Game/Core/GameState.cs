namespace Shardfall.Game.Core;

/// <summary>A game-wide state value. No state is named yet: nothing in the game drives it.</summary>
public enum GameState
{
}
