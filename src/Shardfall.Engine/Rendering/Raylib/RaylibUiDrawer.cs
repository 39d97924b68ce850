/*
 * Turns the commands of a UI draw list into raylib calls in window pixels. Draw walks the list
 * from first to last inside one scissor and blend scope, so later commands cover earlier ones.
 * Positions go through the letterbox's ReferenceToWindow and lengths are multiplied by its Scale.
 * Boxes take their y flip from Rect, while star corners are worked out directly in window space,
 * and text is measured and drawn by the shared font at its final pixel size.
 */
using System.Numerics;
using Raylib_cs;
using Shardfall.Engine.Input;
using Shardfall.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Shardfall.Engine.Rendering.Raylib;

/// <summary>
/// Draws a <see cref="UiDrawList"/> (reference frame, y up) straight into the window at the letterbox's
/// scale, so shapes and text stay sharp at any window size. Clipped to the letterbox.
/// </summary>
internal sealed class RaylibUiDrawer
{
    private readonly RaylibFont _font;

    public RaylibUiDrawer(RaylibFont font) => _font = font;

    public void Draw(UiDrawList list, in Letterbox box)
    {
        var commands = list.Commands;
        if (commands.Length == 0) return;
        RL.BeginScissorMode((int)MathF.Floor(box.X), (int)MathF.Floor(box.Y), (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
        RL.BeginBlendMode(BlendMode.Alpha);
        float s = box.Scale;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var color = RaylibRenderer.ToColor(c.Color);
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    // A fully transparent command is dropped; the break leaves only the switch, so
                    // the loop goes on.
                    if (color.A == 0) break;
                    RL.DrawRectangleRec(Rect(box, c.Position, c.Size), color);
                    break;
                case UiDrawKind.RoundedRect:
                {
                    if (color.A == 0) break;
                    var r = Rect(box, c.Position, c.Size);
                    // The floor of one pixel keeps the division below finite for an empty box.
                    float shorter = MathF.Max(1f, MathF.Min(r.Width, r.Height));
                    // Raylib wants roundness as a fraction of half the shorter side, not a radius.
                    // Radius 10 at scale 2 on an 80 pixel side gives 10 * 2 * 2 / 80 = 0.5, which
                    // is 20 pixels again; a larger radius than fits clamps to a pill.
                    float roundness = Math.Clamp(c.Radius * s * 2f / shorter, 0f, 1f);
                    RL.DrawRectangleRounded(r, roundness, 8, color);
                    break;
                }
                case UiDrawKind.Circle:
                    if (color.A == 0) break;
                    RL.DrawCircleV(box.ReferenceToWindow(c.Position), c.Radius * s, color);
                    break;
                case UiDrawKind.RingSector:
                {
                    if (color.A == 0) break;
                    float outer = c.Radius * s;
                    // Thickness grows inwards from the radius; once it reaches the radius, the
                    // ring becomes a full pie slice.
                    float inner = MathF.Max(0f, (c.Radius - c.Thickness) * s);
                    // Ours: 0° is up, clockwise. Raylib's: 0° is right and grows clockwise on a y-down screen.
                    RL.DrawRing(box.ReferenceToWindow(c.Position), inner, outer, c.StartAngle - 90f, c.EndAngle - 90f, 48, color);
                    break;
                }
                case UiDrawKind.Star:
                {
                    if (color.A == 0) break;
                    var centre = box.ReferenceToWindow(c.Position);
                    // Ten wedges from the centre, points and inner corners by turns, the first point straight up.
                    for (int k = 0; k < 10; k++)
                    {
                        // For a star, Thickness carries the radius of the inner corners. The last
                        // wedge uses corner 10, a full turn, which meets corner 0 and closes the
                        // shape.
                        var a = StarCorner(centre, k, c.Radius * s, c.Thickness * s);
                        var b = StarCorner(centre, k + 1, c.Radius * s, c.Thickness * s);
                        // Both windings are issued because back-face culling drops one of them;
                        // the wedge fills whichever way round is kept.
                        RL.DrawTriangle(centre, b, a, color);
                        RL.DrawTriangle(centre, a, b, color);
                    }
                    break;
                }
                case UiDrawKind.Line:
                    if (color.A == 0) break;
                    // Size is the offset from start to end here, so it may be negative. Width
                    // stays at least one pixel so thin lines survive in a small window.
                    RL.DrawLineEx(box.ReferenceToWindow(c.Position), box.ReferenceToWindow(c.Position + c.Size), MathF.Max(1f, c.Thickness * s), color);
                    break;
                case UiDrawKind.Text:
                    DrawText(list, c, box, color);
                    break;
            }
        }
        RL.EndBlendMode();
        RL.EndScissorMode();
    }

    // Window pixels, y down: corner k of a star, even ones its points.
    private static Vector2 StarCorner(Vector2 centre, int k, float outer, float inner)
    {
        // Corners are 36 degrees apart, clockwise from the top; cosine is negated because y grows
        // downwards.
        var (sin, cos) = MathF.SinCos(k * MathF.PI / 5f);
        float r = k % 2 == 0 ? outer : inner;
        return centre + new Vector2(sin * r, -cos * r);
    }

    private void DrawText(UiDrawList list, in UiDrawCommand c, in Letterbox box, Color color)
    {
        if (color.A == 0 || c.FontSize <= 0) return;
        var text = list.TextOf(c);
        if (text.IsEmpty) return;
        float s = box.Scale;
        float size = c.FontSize * s;
        var measured = _font.Measure(text, size);
        var r = Rect(box, c.Position, c.Size);
        // Text wider than its box is not shrunk: centred text 140 wide in a box 100 wide starts 20
        // pixels left of it.
        float x = c.Align switch
        {
            TextAlign.Center => r.X + (r.Width - measured.X) * 0.5f,
            TextAlign.Right => r.X + r.Width - measured.X,
            _ => r.X,
        };
        float y = r.Y + (r.Height - measured.Y) * 0.5f;
        _font.DrawOutlined(text, new Vector2(MathF.Round(x), MathF.Round(y)), size, color, c.Thickness * s, RaylibRenderer.ToColor(c.OutlineColor));
    }

    /// <summary>A reference box (bottom-left corner, y up) as a window rectangle (top-left corner, y down).</summary>
    private static Rectangle Rect(in Letterbox box, Vector2 bottomLeft, Vector2 size)
    {
        // Adding the height picks the upper edge, which becomes the smallest y once flipped.
        var topLeft = box.ReferenceToWindow(new Vector2(bottomLeft.X, bottomLeft.Y + size.Y));
        return new Rectangle(topLeft.X, topLeft.Y, size.X * box.Scale, size.Y * box.Scale);
    }
}
