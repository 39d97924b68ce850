using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Tests.Support;

/// <summary>
/// Reads a frame's UI draw list the way a player reads the screen: each text's ink (its measured width placed by
/// its alignment, the cap height centred in its box) must fit its box, must not touch another text, must not run
/// into an icon (round shapes, rings, stars and strokes, unless the icon is a badge holding the whole text), and must not
/// lie partly under a shape drawn after it. A text wholly under a later opaque backdrop is taken as hidden.
/// Beside an icon a text also keeps a clear gap of <see cref="IconGap"/>: touching is not enough to read as apart.
/// </summary>
public static class TextLayout
{
    private const float Slack = 1f;
    private const float Visible = 0.05f;

    /// <summary>
    /// The clear gap a text keeps from an icon beside it, in reference pixels (540 x 960). The measured ink is the
    /// letters' advance box; the drawn letters reach up to their outline (2 px on the HUD's counts) and a pixel of
    /// smoothing beyond it, and the icon's rim has its own smoothed pixel. 4 px leaves a pixel or two of the plate
    /// between the two, the least that reads as two things rather than one blot (a 40 px count one pixel off the
    /// coin's rim looked joined to it).
    /// </summary>
    public const float IconGap = 4f;

    public readonly record struct Ink(string Text, float X, float Y, float W, float H, int Order)
    {
        public bool Intersects(float x, float y, float w, float h) =>
            X + Slack < x + w && x + Slack < X + W && Y + Slack < y + h && y + Slack < Y + H;
        public override string ToString() => $"\"{Text}\" at {X:0},{Y:0} {W:0}x{H:0}";
    }

    public static List<Ink> Texts(UiDrawList list, ITextMeasurer measurer)
    {
        var inks = new List<Ink>();
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != UiDrawKind.Text || c.Color.W < Visible || c.TextLength == 0) continue;
            var text = list.Texts.Slice(c.TextStart, c.TextLength);
            if (text.IsWhiteSpace()) continue;
            float w = measurer.Measure(text, c.FontSize).X;
            float x = c.Align switch
            {
                TextAlign.Left => c.Position.X,
                TextAlign.Right => c.Position.X + c.Size.X - w,
                _ => c.Position.X + (c.Size.X - w) / 2,
            };
            float h = c.FontSize * 0.75f;
            inks.Add(new Ink(text.ToString(), x, c.Position.Y + (c.Size.Y - h) / 2, w, h, i));
        }
        return inks;
    }

    /// <summary>
    /// The world's labels drawn this frame, where their letters lie on the screen: the ink's four corners (the
    /// measured width, the cap height, about the drawn centre along the label's own axes) seen through the camera.
    /// Labels behind the camera or wholly off the screen are left out.
    /// </summary>
    public static List<Ink> WorldTexts(RenderWorld world, CameraState camera, ITextMeasurer measurer, Func<WorldTextLabel, bool>? which = null)
    {
        var inks = new List<Ink>();
        foreach (var l in world.ActiveLabels)
        {
            if (!l.IsDrawn || which != null && !which(l)) continue;
            var text = l.TextSpan.ToString();
            // A gate's "x3" and "-:-2" are drawn as their signs.
            if (l.DrawSigns) text = (text.StartsWith('x') ? "\u00D7" + text[1..] : text).Replace("-:-", "\u00F7");
            if (string.IsNullOrWhiteSpace(text)) continue;
            var centre = world.PoseOf(l.Transform).Translation;
            var right = l.Billboard ? camera.Right : l.Transform.Right;
            var up = l.Billboard ? camera.Up : l.Transform.Up;
            float halfW = measurer.Measure(text, l.Height).X / 2, halfH = l.Height * 0.75f / 2;
            var corners = new[] { -right * halfW - up * halfH, right * halfW - up * halfH, -right * halfW + up * halfH, right * halfW + up * halfH }
                .Select(d => CameraProjection.WorldToScreen(camera, centre + d)).ToArray();
            if (corners.Any(c => c.Z <= camera.Near)) continue;
            float x0 = corners.Min(c => c.X), x1 = corners.Max(c => c.X), y0 = corners.Min(c => c.Y), y1 = corners.Max(c => c.Y);
            if (x1 < 0 || x0 > UiRect.Screen.Width || y1 < 0 || y0 > UiRect.Screen.Height) continue;
            inks.Add(new Ink(text, x0, y0, x1 - x0, y1 - y0, -1));
        }
        return inks;
    }

    /// <summary>
    /// Every fault between the world's labels and the screen over them: two labels whose letters meet, a label
    /// under a text of the UI, and a label covered by a shape of the UI that is no backdrop (a badge, a pill).
    /// </summary>
    public static List<string> WorldProblems(UiDrawList list, RenderWorld world, in CameraState camera, ITextMeasurer measurer)
    {
        var problems = new List<string>();
        var labels = WorldTexts(world, camera, measurer);
        for (int a = 0; a < labels.Count; a++)
            for (int b = a + 1; b < labels.Count; b++)
                if (labels[a].Intersects(labels[b].X, labels[b].Y, labels[b].W, labels[b].H))
                    problems.Add($"label {labels[a]} overlaps label {labels[b]}");
        var texts = Texts(list, measurer);
        texts.RemoveAll(ink => Hidden(list.Commands, ink));
        foreach (var label in labels)
        {
            foreach (var t in texts)
                if (label.Intersects(t.X, t.Y, t.W, t.H)) problems.Add($"label {label} lies under {t}");
            foreach (ref readonly var c in list.Commands)
            {
                if (c.Kind == UiDrawKind.Text || c.Transient || c.Color.W < 0.5f) continue;
                var (x, y, w, h) = Bounds(c);
                if (w >= UiRect.Screen.Width * 0.9f) continue;
                if (label.Intersects(x, y, w, h)) problems.Add($"label {label} lies under a {c.Kind} at {x:0},{y:0} {w:0}x{h:0}");
            }
        }
        return problems;
    }

    /// <summary>Every fault of the frame's texts, one line each; empty when the screen reads cleanly.</summary>
    /// <param name="inFlight">Also counts shapes in motion (particles in flight, the joystick under the finger),
    /// for the screens where a flight must leave the text alone.</param>
    public static List<string> Problems(UiDrawList list, ITextMeasurer measurer, bool inFlight = false)
    {
        var problems = new List<string>();
        var cmds = list.Commands;
        // A text wholly under a later backdrop belongs to a screen below the one on show: nobody reads it.
        var inks = Texts(list, measurer);
        inks.RemoveAll(ink => Hidden(list.Commands, ink));
        foreach (var ink in inks)
        {
            ref readonly var own = ref cmds[ink.Order];
            if (ink.W > own.Size.X + Slack) problems.Add($"{ink} is wider than its box ({own.Size.X:0})");
            if (ink.H > own.Size.Y + Slack) problems.Add($"{ink} is taller than its box ({own.Size.Y:0})");
        }
        for (int a = 0; a < inks.Count; a++)
            for (int b = a + 1; b < inks.Count; b++)
                if (inks[a].Intersects(inks[b].X, inks[b].Y, inks[b].W, inks[b].H))
                    problems.Add($"{inks[a]} overlaps {inks[b]}");
        foreach (var ink in inks)
            for (int i = 0; i < cmds.Length; i++)
            {
                ref readonly var c = ref cmds[i];
                if (c.Color.W < Visible || c.Kind == UiDrawKind.Text || c.Transient && !inFlight) continue;
                var (x, y, w, h) = Bounds(c);
                bool icon = c.Kind is UiDrawKind.Circle or UiDrawKind.RingSector or UiDrawKind.Line or UiDrawKind.Star;
                if (!ink.Intersects(x, y, w, h))
                {
                    float gap = icon ? Gap(c, ink) : float.MaxValue;
                    if (gap < IconGap) problems.Add($"{ink} stands {gap:0.0} px from a {c.Kind} at {x:0},{y:0} {w:0}x{h:0} (keep {IconGap:0} px clear)");
                    continue;
                }
                if (icon && !(c.Kind == UiDrawKind.Circle && CircleHolds(c, ink)))
                    problems.Add($"{ink} runs into a {c.Kind} at {x:0},{y:0} {w:0}x{h:0}");
                else if (!icon && i > ink.Order && c.Color.W > 0.5f && !Holds(x, y, w, h, ink))
                    problems.Add($"{ink} lies under a {c.Kind} at {x:0},{y:0} {w:0}x{h:0}");
            }
        return problems;
    }

    private static bool Holds(float x, float y, float w, float h, Ink ink) =>
        x <= ink.X && y <= ink.Y && x + w >= ink.X + ink.W && y + h >= ink.Y + ink.H;

    private static bool Hidden(ReadOnlySpan<UiDrawCommand> cmds, Ink ink)
    {
        for (int i = ink.Order + 1; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind is UiDrawKind.Rect or UiDrawKind.RoundedRect && c.Color.W >= 0.6f && Holds(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y, ink))
                return true;
        }
        return false;
    }

    private static (float x, float y, float w, float h) Bounds(in UiDrawCommand c) => c.Kind switch
    {
        UiDrawKind.Circle or UiDrawKind.RingSector or UiDrawKind.Star => (c.Position.X - c.Radius, c.Position.Y - c.Radius, 2 * c.Radius, 2 * c.Radius),
        // A stroke keeps its start in Position and its run in Size.
        UiDrawKind.Line => (c.Position.X + MathF.Min(0, c.Size.X) - c.Thickness / 2, c.Position.Y + MathF.Min(0, c.Size.Y) - c.Thickness / 2,
            MathF.Abs(c.Size.X) + c.Thickness, MathF.Abs(c.Size.Y) + c.Thickness),
        _ => (c.Position.X, c.Position.Y, c.Size.X, c.Size.Y),
    };

    // How far the ink's box lies from the icon's shape: from a round icon's rim (a ring's or a star's outer circle),
    // from a stroke's box. Zero or less when they meet.
    private static float Gap(in UiDrawCommand c, Ink ink)
    {
        if (c.Kind == UiDrawKind.Line)
        {
            var (x, y, w, h) = Bounds(c);
            float dx = MathF.Max(0, MathF.Max(x - (ink.X + ink.W), ink.X - (x + w)));
            float dy = MathF.Max(0, MathF.Max(y - (ink.Y + ink.H), ink.Y - (y + h)));
            return MathF.Sqrt(dx * dx + dy * dy);
        }
        var nearest = Vector2.Clamp(c.Position, new Vector2(ink.X, ink.Y), new Vector2(ink.X + ink.W, ink.Y + ink.H));
        return Vector2.Distance(nearest, c.Position) - c.Radius;
    }

    private static bool CircleHolds(in UiDrawCommand c, Ink ink)
    {
        foreach (var p in new[] { new Vector2(ink.X, ink.Y), new Vector2(ink.X + ink.W, ink.Y), new Vector2(ink.X, ink.Y + ink.H), new Vector2(ink.X + ink.W, ink.Y + ink.H) })
            if (Vector2.Distance(p, c.Position) > c.Radius) return false;
        return true;
    }
}
