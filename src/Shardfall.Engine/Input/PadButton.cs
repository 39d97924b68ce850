namespace Shardfall.Engine.Input;

/// <summary>
/// Buttons of a game controller, named by where they sit rather than by what is printed on them: the four face
/// buttons by compass point (South is the bottom one), the d-pad by direction, and the two small middle buttons.
/// </summary>
public enum PadButton
{
    None, South, East, West, North, DpadUp, DpadDown, DpadLeft, DpadRight, Start, Select,
}
