namespace Shardfall.Engine.Input;

/// <summary>Axes of a controller's left stick, each -1..1: X to the right, Y up (the screen's way round).</summary>
public enum PadAxis
{
    LeftX, LeftY,
}
