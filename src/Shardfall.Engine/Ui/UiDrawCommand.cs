using System.Numerics;

namespace Shardfall.Engine.Ui;

/// <summary>
/// One flat shape or text in the 540×960 reference screen, x to the right, y UP from the bottom. The UI
/// system fills a <see cref="UiDrawList"/> each frame in painter's order; the backend draws it as it stands.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>Bottom-left corner and size (Rect, RoundedRect, Text box); centre in Position for Circle, RingSector and Star.</summary>
    public Vector2 Position;
    public Vector2 Size;
    public Vector4 Color;          // linear 0..1 RGBA, alpha already multiplied by group fades
    public float Radius;           // corner radius, circle radius, ring outer radius
    public float Thickness;        // ring width, line width, text outline width, star inner radius
    public float StartAngle;       // ring sector, degrees, 0 = up, clockwise
    public float EndAngle;
    public Vector4 OutlineColor;   // text outline
    public float FontSize;         // text height in reference pixels
    public TextAlign Align;
    /// <summary>Text content: an index into <see cref="UiDrawList.Texts"/> (UTF-16 chars, no allocation per frame).</summary>
    public int TextStart;
    public int TextLength;
    /// <summary>A shape in motion over the layout (a particle in flight, the joystick under the finger), not part of a screen's layout.</summary>
    public bool Transient;
}
