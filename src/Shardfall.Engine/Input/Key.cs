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
    /// <summary>The A key (left, for a left hand on the keyboard).</summary>
    A,
    /// <summary>The D key (right).</summary>
    D,
    /// <summary>The W key (up).</summary>
    W,
    /// <summary>The S key (down).</summary>
    S,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>The Enter (return) key.</summary>
    Enter,
    /// <summary>The Escape key.</summary>
    Escape,
    /// <summary>The F11 key.</summary>
    F11,
    /// <summary>The R key.</summary>
    R,
}
