namespace Shardfall.Engine.Input;

/// <summary>Keys the game and the host react to.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,
    /// <summary>The left arrow key.</summary>
    Left,
    /// <summary>The right arrow key.</summary>
    Right,
    /// <summary>The up arrow key.</summary>
    Up,
    /// <summary>The down arrow key.</summary>
    Down,
    /// <summary>The A key: left, as the left arrow.</summary>
    A,
    /// <summary>The D key: right, as the right arrow.</summary>
    D,
    /// <summary>The W key: up, as the up arrow.</summary>
    W,
    /// <summary>The S key: down, as the down arrow.</summary>
    S,
    /// <summary>The space bar: presses the screen's default button.</summary>
    Space,
    /// <summary>The Enter (return) key: presses the screen's default button.</summary>
    Enter,
    /// <summary>The Escape key: pauses the game, or goes on from the pause screen.</summary>
    Escape,
    /// <summary>The F11 key: the window host switches between window and full screen.</summary>
    F11,
    /// <summary>The R key.</summary>
    R,
}
