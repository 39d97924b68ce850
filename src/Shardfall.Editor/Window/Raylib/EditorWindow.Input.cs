/*
 * Turns the mouse and keys into camera moves and SegmentEditor commands, polled from Overlay while
 * a frame is drawn. A left press chooses what is dragged by setting _dragAxis and the drag flags;
 * the following frames only update _dragAmount, which the overlay draws as a preview. The release
 * sends the total to the editor through FinishDrag, or a short click on no handle goes to Pick.
 * Handles sit at the first selected piece's anchor, so AxisAt and RingAt need a selection that is
 * not empty.
 */
using System.Numerics;
using Raylib_cs;
using Shardfall.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Shardfall.Editor.Window;

/// <summary>The editor's mouse and keys, read from Raylib: the free camera, the handles' drags, picking, and the key commands.</summary>
public sealed partial class EditorWindow
{
    private void SceneMouse(in Letterbox box, Vector2 mouse)
    {
        // Overlay stores _lastMouse at the end of its frame even when it skips this method, so
        // delta covers one frame and the view does not jump when the pointer comes off a panel.
        var delta = mouse - _lastMouse;
        float wheel = RL.GetMouseWheelMove();
        // The panels are asked again here because a running drag brings the pointer into this
        // method even over a panel, where the wheel should not zoom.
        if (wheel != 0 && !_gui.WantsPointer) _camera.Zoom(wheel);
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        if (RL.IsMouseButtonDown(MouseButton.Right))
        {
            // Pan takes fractions of the picture's height and multiplies them by the distance: 80
            // pixels right in a box 800 high at distance 30 moves the focus 3 units left. Y keeps
            // its sign because window Y grows downward.
            if (shift) _camera.Pan(-delta.X / box.Height, delta.Y / box.Height);
            else _camera.Orbit(delta.X * 0.3f, delta.Y * 0.3f);
        }
        if (RL.IsMouseButtonDown(MouseButton.Middle)) _camera.Pan(-delta.X / box.Height, delta.Y / box.Height);

        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down && !_leftWasDown)
        {
            _pressAt = mouse;
            // The move handles' ends first, then the scale squares, then the rings; Shift or Alt on a move
            // handle still stretches or turns by dragging sideways.
            _dragAxis = HandleUnder(box, mouse);
            // Shift and Alt are read at the press, so letting go of them later does not change the
            // kind of drag. With both held the turn wins, as it is tested first below and in
            // FinishDrag.
            _dragScale = shift;
            _dragTurn = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
            _ringTurn = false;
            if (_dragAxis < 0 && _editor.Selection.Count > 0)
            {
                var anchor = AnchorOf(_editor.Current.IndexOf(_editor.Selection[0]));
                // The assignments inside the conditions leave _dragAxis at -1 on a miss, which
                // lets the ring be tried after the square. A hit replaces the flags taken from
                // Shift and Alt, since these handles have one meaning.
                if ((_dragAxis = ViewMath.HandleUnder(View, box, anchor, ScaleHandleLength, mouse, 9f)) >= 0) (_dragScale, _dragTurn) = (true, false);
                else if (SelectionTurns && (_dragAxis = ViewMath.RingUnder(View, box, anchor, RingRadius, mouse)) >= 0) (_dragScale, _dragTurn, _ringTurn) = (false, true, true);
            }
            _dragAmount = 0f;
            if (_dragAxis >= 0)
                _dragStart = _ringTurn ? RingAt(box, _dragAxis, mouse) ?? 0f : AxisAt(box, _dragAxis, mouse) ?? 0f;
        }
        else if (down && _dragAxis >= 0)
        {
            // A ring adds the turn from the angle reached so far: started at 30 with 20 turned, a
            // pointer at 55 is compared with 50. A null angle keeps the last amount. The Alt turn
            // counts half a degree per pixel sideways, so 40 pixels give 20 degrees.
            if (_ringTurn) { if (RingAt(box, _dragAxis, mouse) is { } angle) _dragAmount = _dragAmount + ViewMath.TurnBetween(_dragStart + _dragAmount, angle); }
            else if (_dragTurn) _dragAmount += delta.X * 0.5f;
            else if (AxisAt(box, _dragAxis, mouse) is { } at) _dragAmount = at - _dragStart;
        }
        else if (!down && _leftWasDown)
        {
            // FinishDrag reads _dragAxis, so it must run before the reset to -1. Without a handle,
            // a release 4 pixels or more from the press selects nothing.
            if (_dragAxis >= 0) FinishDrag();
            else if (Vector2.Distance(mouse, _pressAt) < 4f && box.Contains(mouse)) Pick(box, mouse, shift);
            _dragAxis = -1;
        }
        _leftWasDown = down;
    }

    private int HandleUnder(in Letterbox box, Vector2 mouse) =>
        _editor.Selection.Count == 0 ? -1 : ViewMath.HandleUnder(View, box, AnchorOf(_editor.Current.IndexOf(_editor.Selection[0])), HandleLength, mouse);

    /// <summary>
    /// Measured from the piece's anchor, which the drag leaves in place until release, so the
    /// difference from _dragStart is the whole move and not one frame's part.
    /// </summary>
    private float? AxisAt(in Letterbox box, int axis, Vector2 pointer) =>
        ViewMath.AxisParameter(View, box, AnchorOf(_editor.Current.IndexOf(_editor.Selection[0])), s_axes[axis], pointer);

    private float? RingAt(in Letterbox box, int axis, Vector2 pointer) =>
        ViewMath.RingAngle(View, box, AnchorOf(_editor.Current.IndexOf(_editor.Selection[0])), axis, pointer);

    /// <summary>
    /// Sends the whole drag to the editor as one command. A refusal becomes the window's message,
    /// and the amount is cleared either way.
    /// </summary>
    private void FinishDrag()
    {
        bool free = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        bool snap = _editor.Snap;
        // Ctrl held at release turns snapping off for this command only; the finally block puts
        // the user's setting back even when the editor throws.
        if (free) _editor.Snap = false;
        try
        {
            if (_dragTurn) _editor.Rotate(_dragAxis, _dragAmount);
            else if (_dragScale)
            {
                var factor = Vector3.One;
                // Grabbed too near the anchor, the start is no use as a base for a ratio, so the
                // drag is measured against the handle's length instead: at length 2.4, a drag of
                // 1.2 gives 1.5, and one of -2.4 gives 0, raised to 0.05 so the piece is not
                // flattened or mirrored.
                float f = _dragStart > 0.05f ? ViewMath.ScaleFactor(_dragStart, _dragStart + _dragAmount) : MathF.Max(0.05f, 1f + _dragAmount / HandleLength);
                factor = _dragAxis switch { 0 => factor with { X = f }, 1 => factor with { Y = f }, _ => factor with { Z = f } };
                _editor.Scale(factor);
            }
            else _editor.Move(s_axes[_dragAxis] * _dragAmount);
        }
        catch (EditorException e)
        {
            _message = e.Message;
        }
        finally
        {
            _editor.Snap = snap;
            _dragAmount = 0f;
        }
    }

    /// <summary>Selects the smallest piece whose picture covers the pointer (shift adds it to the selection).</summary>
    private void Pick(in Letterbox box, Vector2 mouse, bool add)
    {
        // The list needs one slot per piece, null bounds included, because the index ViewMath.Pick
        // returns is used on Pieces.
        var bounds = new List<Engine.Rendering.Bounds?>(_editor.Pieces.Length);
        for (int i = 0; i < _editor.Pieces.Length; i++) bounds.Add(_scene.BoundsOf(i));
        int best = ViewMath.Pick(View, box, bounds, mouse);
        // A click on nothing clears the selection, but with Shift it keeps what was gathered so
        // far.
        if (best < 0) { if (!add) _editor.Select([]); return; }
        _editor.Select([_editor.Pieces[best].Id], add);
    }


    private void Keys()
    {
        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        float step = _editor.GridStep;
        // One else-if chain, so at most one command runs a frame and the earlier test wins when
        // several keys go down together. Try turns an EditorException into the message. P only
        // raises a flag, which Loop checks once the frame is finished. The scale keys' factors are
        // reciprocals: 1.25 times 0.8 is 1.
        Try(() =>
        {
            if (ctrl && RL.IsKeyPressed(KeyboardKey.Z)) { if (shift) _editor.Redo(); else _editor.Undo(); }
            else if (ctrl && RL.IsKeyPressed(KeyboardKey.Y)) _editor.Redo();
            else if (ctrl && RL.IsKeyPressed(KeyboardKey.S)) Save();
            else if (ctrl && RL.IsKeyPressed(KeyboardKey.C)) _editor.Copy();
            else if (ctrl && RL.IsKeyPressed(KeyboardKey.V)) _editor.Paste(new Vector3(step, 0, 0));
            else if (RL.IsKeyPressed(KeyboardKey.Delete)) _editor.Delete();
            else if (RL.IsKeyPressed(KeyboardKey.G)) _editor.Snap = !_editor.Snap;
            else if (RL.IsKeyPressed(KeyboardKey.Q)) _editor.Rotate(1, -_editor.RotationStep);
            else if (RL.IsKeyPressed(KeyboardKey.E)) _editor.Rotate(1, _editor.RotationStep);
            else if (RL.IsKeyPressed(KeyboardKey.Equal) || RL.IsKeyPressed(KeyboardKey.KpAdd)) _editor.Scale(new Vector3(1.25f));
            else if (RL.IsKeyPressed(KeyboardKey.Minus) || RL.IsKeyPressed(KeyboardKey.KpSubtract)) _editor.Scale(new Vector3(0.8f));
            else if (RL.IsKeyPressed(KeyboardKey.Left)) _editor.Move(new Vector3(-step, 0, 0));
            else if (RL.IsKeyPressed(KeyboardKey.Right)) _editor.Move(new Vector3(step, 0, 0));
            else if (RL.IsKeyPressed(KeyboardKey.Up)) _editor.Move(new Vector3(0, 0, step));
            else if (RL.IsKeyPressed(KeyboardKey.Down)) _editor.Move(new Vector3(0, 0, -step));
            else if (RL.IsKeyPressed(KeyboardKey.PageUp)) _editor.Move(new Vector3(0, step, 0));
            else if (RL.IsKeyPressed(KeyboardKey.PageDown)) _editor.Move(new Vector3(0, -step, 0));
            else if (RL.IsKeyPressed(KeyboardKey.One) || RL.IsKeyPressed(KeyboardKey.Kp1)) _camera.Look(OrbitCamera.View.Along);
            else if (RL.IsKeyPressed(KeyboardKey.Three) || RL.IsKeyPressed(KeyboardKey.Kp3)) _camera.Look(OrbitCamera.View.Across);
            else if (RL.IsKeyPressed(KeyboardKey.Seven) || RL.IsKeyPressed(KeyboardKey.Kp7)) _camera.Look(OrbitCamera.View.Top);
            else if (RL.IsKeyPressed(KeyboardKey.Nine) || RL.IsKeyPressed(KeyboardKey.Kp9)) _camera.Look(OrbitCamera.View.Behind);
            else if (RL.IsKeyPressed(KeyboardKey.F) && _editor.Selection.Count > 0) _camera.Focus = AnchorOf(_editor.Current.IndexOf(_editor.Selection[0]));
            else if (RL.IsKeyPressed(KeyboardKey.P)) _playtestRequested = true;
            else if (RL.IsKeyPressed(KeyboardKey.Escape)) _editor.Select([]);
        });
    }

}
