namespace Shardfall.Engine.Input;

/// <summary>
/// Buttons of a game controller, named by where they sit rather than by what is printed on them: the four face
/// buttons by compass point (South is the bottom one), the d-pad by direction, and the two small middle buttons.
/// </summary>
public enum PadButton
{
    /// <summary>No button.</summary>
    None,
    /// <summary>The bottom face button.</summary>
    South,
    /// <summary>The right face button.</summary>
    East,
    /// <summary>The left face button.</summary>
    West,
    /// <summary>The top face button.</summary>
    North,
    /// <summary>The d-pad's up.</summary>
    DpadUp,
    /// <summary>The d-pad's down.</summary>
    DpadDown,
    /// <summary>The d-pad's left.</summary>
    DpadLeft,
    /// <summary>The d-pad's right.</summary>
    DpadRight,
    /// <summary>The right one of the two small middle buttons (start, menu, options).</summary>
    Start,
    /// <summary>The left one of the two small middle buttons (select, back, view).</summary>
    Select,
}
