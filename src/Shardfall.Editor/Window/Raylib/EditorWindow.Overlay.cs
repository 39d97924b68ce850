/*
 * Draws the editor's marks over the rendered scene and runs the frame's input and panels in a
 * fixed order. Loop hooks Overlay to the host's DrawOverlay; it draws the grid and selection
 * first, then lets the mouse and keys act, so the marks show the drag as the previous frame left
 * it. World points go through ToWindow and Line, and the lengths and anchor used for the handles
 * are the ones the input code tests against, so both must change together.
 */
using System.Numerics;
using Raylib_cs;
using Shardfall.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Shardfall.Editor.Window;

/// <summary>The editor's picture over the scene, drawn with Raylib: the grid, the selection's boxes and its handles.</summary>
public sealed partial class EditorWindow
{
    /// <summary>
    /// Indexed by axis like s_axes: X red, Y green, Z blue.
    /// </summary>
    private static readonly Color[] s_axisColors = [new(230, 70, 70, 255), new(80, 200, 90, 255), new(70, 130, 240, 255)];

    /// <summary>
    /// The panels must be built between NewFrame and Render, and they come after the marks so that
    /// they cover them.
    /// </summary>
    private void Overlay()
    {
        var box = _host.Letterbox;
        var mouse = RL.GetMousePosition();
        _gui.NewFrame(RL.GetFrameTime());
        DrawGrid(box);
        DrawSelection(box);
        // A drag that has begun keeps getting the mouse over a panel; otherwise its release there
        // would be missed.
        if (!_gui.WantsPointer || _dragAxis >= 0) SceneMouse(box, mouse);
        if (!_gui.WantsKeyboard) Keys();
        Panels();
        _gui.Render();
        // Set last, because SceneMouse takes its delta from the previous frame's position.
        _lastMouse = mouse;
    }

    private Vector2? ToWindow(in Letterbox box, Vector3 world) => ViewMath.ToWindow(View, box, world);

    /// <summary>
    /// Drops the whole line when either end has no window point; it does not shorten it to the
    /// visible part.
    /// </summary>
    private void Line(in Letterbox box, Vector3 a, Vector3 b, Color color, float thick = 1f)
    {
        if (ToWindow(box, a) is { } p && ToWindow(box, b) is { } q) RL.DrawLineEx(p, q, thick, color);
    }

    private void DrawGrid(in Letterbox box)
    {
        // Clips to the letterbox, so lines that run past the picture do not paint the bars around
        // it.
        RL.BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
        float length = _editor.Current.Length ?? 20f;
        float step = MathF.Max(_editor.GridStep, 0.1f);
        // One line a metre (every grid step when it is coarser), a stronger one every five.
        float spacing = MathF.Max(1f, step);
        var faint = new Color(255, 255, 255, 45);
        var strong = new Color(255, 255, 255, 90);
        for (float x = -10; x <= 10.001f; x += spacing)
            Line(box, new Vector3(x, 0, -5), new Vector3(x, 0, length + 5), MathF.Abs(x % 5) < 0.01f ? strong : faint);
        for (float z = -5; z <= length + 5.001f; z += spacing)
            Line(box, new Vector3(-10, 0, z), new Vector3(10, 0, z), MathF.Abs(z % 5) < 0.01f ? strong : faint);
        // Where the next segment begins.
        if (_editor.Current.SpawnPoint is { Count: 3 } sp)
        {
            var spawn = new Vector3(sp[0], sp[1], sp[2]);
            Line(box, spawn + new Vector3(-6, 0, 0), spawn + new Vector3(6, 0, 0), new Color(255, 220, 60, 220), 2f);
        }
        // Ends the clipping before the panels are drawn, which may lie outside the picture.
        RL.EndScissorMode();
    }

    private void DrawSelection(in Letterbox box)
    {
        RL.BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
        // A piece with a problem is not built; a red box marks where it stands.
        foreach (int broken in _editor.Errors.Where(e => e.Piece != null).Select(e => e.Piece!.Value).Distinct())
            if (broken < _editor.Pieces.Length && !_editor.Selection.Contains(_editor.Pieces[broken].Id))
                DrawBox(box, AnchorOf(broken) - new Vector3(0.6f), AnchorOf(broken) + new Vector3(0.6f), new Color(255, 60, 60, 200));
        foreach (var id in _editor.Selection)
        {
            // Selected pieces with errors were passed over above because they get their red here.
            // One without bounds gets a box 1 unit wide round its anchor, so the selection stays
            // visible.
            int index = _editor.Current.IndexOf(id);
            var bounds = _scene.BoundsOf(index);
            bool bad = _editor.ErrorsOf(id).Any();
            var color = bad ? new Color(255, 70, 70, 255) : new Color(255, 230, 60, 255);
            if (bounds is { } b) DrawBox(box, b.Min, b.Max, color);
            else DrawBox(box, AnchorOf(index) - new Vector3(0.5f), AnchorOf(index) + new Vector3(0.5f), color);
        }
        if (_editor.Selection.Count > 0)
        {
            var anchor = AnchorOf(_editor.Current.IndexOf(_editor.Selection[0]));
            // Read once before the loop, since the property walks the whole selection. One piece
            // that cannot rotate hides the rings for all.
            bool turns = SelectionTurns;
            for (int axis = 0; axis < 3; axis++)
            {
                // The ring about this axis, for pieces that turn; while it turns, a spoke from the anchor shows how far.
                if (turns)
                {
                    // Lit for an Alt turn as well as a ring drag. The spokes below need _ringTurn,
                    // because only then is _dragStart an angle.
                    var ringColor = _dragAxis == axis && _dragTurn ? new Color(255, 230, 60, 255) : s_axisColors[axis];
                    // 48 chords of 7.5 degrees each stand in for the circle.
                    for (int i = 0; i < RingSegments; i++)
                        Line(box, ViewMath.RingPoint(anchor, axis, RingRadius, i * 360f / RingSegments),
                            ViewMath.RingPoint(anchor, axis, RingRadius, (i + 1) * 360f / RingSegments), ringColor, _dragAxis == axis && _dragTurn ? 3.5f : 2f);
                    if (_dragAxis == axis && _ringTurn)
                    {
                        Line(box, anchor, ViewMath.RingPoint(anchor, axis, RingRadius, _dragStart), ringColor, 1.5f);
                        Line(box, anchor, ViewMath.RingPoint(anchor, axis, RingRadius, _dragStart + _dragAmount), ringColor, 2.5f);
                    }
                }
                // The scale handle: a square partway along the axis that rides with the stretch.
                float reach = ScaleHandleLength * (_dragAxis == axis && _dragScale ? ViewMath.ScaleFactor(_dragStart, _dragStart + _dragAmount) : 1f);
                // The square is 12 window pixels wide at any zoom, while its reach grows with the
                // camera's distance: 1.44 units at distance 30.
                if (ToWindow(box, anchor + s_axes[axis] * reach) is { } square)
                    RL.DrawRectangleV(square - new Vector2(6), new Vector2(12), _dragAxis == axis && _dragScale ? new Color(255, 230, 60, 255) : s_axisColors[axis]);
                // Only a plain move slides the arrow. It previews the raw amount while the piece
                // itself waits for the release.
                float shift = _dragAxis == axis && !_dragScale && !_dragTurn ? _dragAmount : 0f;
                var from = anchor + s_axes[axis] * shift;
                var to = from + s_axes[axis] * HandleLength;
                Line(box, from, to, s_axisColors[axis], _dragAxis == axis ? 5f : 3.5f);
                if (ToWindow(box, to) is { } end)
                {
                    RL.DrawCircleV(end, 7f, s_axisColors[axis]);
                }
            }
        }
        RL.EndScissorMode();
    }

    private void DrawBox(in Letterbox box, Vector3 min, Vector3 max, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        // The bits of i choose the corner: 1 for X, 2 for Y, 4 for Z. Corner 5 is max X, min Y,
        // max Z.
        for (int i = 0; i < 8; i++) c[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        // Joins a corner to those with one more bit set, which draws the 12 edges once each:
        // corner 0 goes to 1, 2 and 4, corner 7 starts none.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Line(box, c[i], c[i | bit], color, 2f);
    }
}
