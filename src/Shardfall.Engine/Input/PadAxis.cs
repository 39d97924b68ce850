namespace Shardfall.Engine.Input;

/// <summary>Axes of a controller's left stick, each -1..1: X to the right, Y up (the screen's way round).</summary>
public enum PadAxis
{
    /// <summary>The left stick across: -1 full left, 1 full right.</summary>
    LeftX,
    /// <summary>The left stick up and down: -1 full down, 1 full up.</summary>
    LeftY,
}
