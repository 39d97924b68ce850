using System.Numerics;

namespace Shardfall.Engine.Ui;

/// <summary>
/// A thick line through a list of points, with round joints: an icon drawn from strokes (a lightning bolt, a tick,
/// an arrow). Points are fractions of the element's rectangle, x to the right and y up, so the icon scales with it.
/// </summary>
public sealed class PolyLine : UiElement
{
    /// <summary>Linear RGBA 0..1.</summary>
    public Vector4 Color = Vector4.One;
    /// <summary>Stroke width in reference pixels.</summary>
    public float Thickness = 6f;
    /// <summary>The points, each 0..1 across and up the element's rectangle.</summary>
    public List<Vector2> Points = new();

    internal override void Draw(UiDrawList list, float alpha)
    {
        var col = WithAlpha(Color, alpha);
        if (col.W <= 0f || Points.Count == 0 || !(Thickness > 0f)) return;
        var r = _rect;
        Vector2 At(int i) => new(r.X + Points[i].X * r.Width, r.Y + Points[i].Y * r.Height);
        for (int i = 0; i < Points.Count; i++)
        {
            var p = At(i);
            if (i > 0)
            {
                var from = At(i - 1);
                ref var line = ref list.Add(UiDrawKind.Line);
                line.Position = from;
                line.Size = p - from;
                line.Thickness = Thickness;
                line.Color = col;
            }
            // A round joint (and end), so the strokes meet without notches.
            ref var joint = ref list.Add(UiDrawKind.Circle);
            joint.Position = p;
            joint.Radius = Thickness * 0.5f;
            joint.Color = col;
        }
    }
}
