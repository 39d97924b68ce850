namespace Shardfall.Engine.Input;

/// <summary>Keys the game and the host react to.</summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, Space, Enter, Escape, F11, R,
}
