using System.Numerics;

namespace Shardfall.Engine.Ui;

/// <summary>
/// One flat shape or text in the 540×960 reference screen, x to the right, y UP from the bottom. The UI
/// system fills a <see cref="UiDrawList"/> each frame in painter's order; the backend draws it as it stands.
/// </summary>
public struct UiDrawCommand
{
    /// <summary>The shape drawn; it decides how the other fields are read.</summary>
    public UiDrawKind Kind;
    /// <summary>Bottom-left corner and size (Rect, RoundedRect, Text box); centre in Position for Circle, RingSector and Star.</summary>
    public Vector2 Position;
    /// <summary>
    /// Width and height (Rect, RoundedRect, Text box); for Line, the vector from its start to its end.
    /// </summary>
    public Vector2 Size;
    /// <summary>Linear RGBA 0..1, alpha already multiplied by the group fades.</summary>
    public Vector4 Color;          // linear 0..1 RGBA, alpha already multiplied by group fades
    /// <summary>Corner radius, circle radius or ring (star) outer radius, in reference pixels.</summary>
    public float Radius;           // corner radius, circle radius, ring outer radius
    /// <summary>Ring width, line width, text outline width or star inner radius, in reference pixels.</summary>
    public float Thickness;        // ring width, line width, text outline width, star inner radius
    /// <summary>Where a ring sector begins, in degrees, 0 up, clockwise.</summary>
    public float StartAngle;       // ring sector, degrees, 0 = up, clockwise
    /// <summary>Where a ring sector ends, in degrees, 0 up, clockwise.</summary>
    public float EndAngle;
    /// <summary>The text outline's colour, linear RGBA 0..1.</summary>
    public Vector4 OutlineColor;   // text outline
    /// <summary>Text height in reference pixels.</summary>
    public float FontSize;         // text height in reference pixels
    /// <summary>Where the text sits across its box.</summary>
    public TextAlign Align;
    /// <summary>Text content: an index into <see cref="UiDrawList.Texts"/> (UTF-16 chars, no allocation per frame).</summary>
    public int TextStart;
    /// <summary>Number of characters of the text in <see cref="UiDrawList.Texts"/>.</summary>
    public int TextLength;
    /// <summary>A shape in motion over the layout (a particle in flight, the joystick under the finger), not part of a screen's layout.</summary>
    public bool Transient;
}
