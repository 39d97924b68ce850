namespace Shardfall.Engine.Ui;

/// <summary>The shape a <see cref="UiDrawCommand"/> draws; its fields are read as each kind says.</summary>
public enum UiDrawKind : byte
{
    /// <summary>A filled rectangle: bottom-left corner and size.</summary>
    Rect,
    /// <summary>A filled rectangle with corners of the command's radius.</summary>
    RoundedRect,
    /// <summary>A filled disc: centre and radius.</summary>
    Circle,
    /// <summary>A band of a ring: centre, outer radius, width, and the start and end angles (degrees, 0 up, clockwise).</summary>
    RingSector,
    /// <summary>A line of text in a box, with its font size, alignment and outline.</summary>
    Text,
    /// <summary>A straight line from the position to the position plus the size, of the command's thickness.</summary>
    Line,
    /// <summary>A five-pointed star: centre, outer radius, and the inner radius in the thickness.</summary>
    Star,
}
