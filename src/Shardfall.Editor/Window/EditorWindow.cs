using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using ImGuiNET;
using Raylib_cs;
using Shardfall.Editor.Model;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Shardfall.Editor.Window;

/// <summary>How the window is opened: a play-test runner, and for screenshots a frame limit, a picture and commands to run first.</summary>
public sealed class EditorWindowOptions
{
    /// <summary>Plays the level in the real game until Esc or the window's close; given by the App, which owns the game.</summary>
    public Action<PlaytestContent>? Playtest { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Editor console commands run before the first frame (see <see cref="EditorConsole"/>).</summary>
    public IReadOnlyList<string> Commands { get; init; } = [];
    /// <summary>A TrueType font for the panels (the game's own), or null for ImGui's.</summary>
    public string? FontFile { get; init; }
    /// <summary>Runs after every frame of the editor (tools and tests: press a key, look at the camera).</summary>
    public Action<EditorWindow>? AfterFrame { get; init; }
}

/// <summary>
/// The editor in the game's window: the segment drawn by the game's own renderer under a free camera, a grid,
/// handles on the selection, the palette of piece kinds, the property panel with the content check's errors
/// beside each field, and a play-test of the segment in the real game. Every change goes through the
/// <see cref="SegmentEditor"/>; the window only shows it and turns the mouse and keys into its commands.
/// </summary>
public sealed class EditorWindow
{
    private readonly SegmentEditor _editor;
    private readonly EditorWindowOptions _options;
    private readonly OrbitCamera _camera = new();
    private EditorScene _scene = null!;
    private ImGuiBridge _gui = null!;
    private GameHost _host = null!;
    private string _message = "";
    private bool _playtestRequested;
    private bool _quit;
    private Vector2 _lastMouse;
    private Vector2 _pressAt;
    private bool _leftWasDown;
    private int _dragAxis = -1;
    private bool _dragScale;
    private bool _dragTurn;
    /// <summary>The drag is on a ring: <see cref="_dragStart"/> is the angle it began at, <see cref="_dragAmount"/> the turn since.</summary>
    private bool _ringTurn;
    private float _dragStart;
    private float _dragAmount;
    private readonly Dictionary<string, string> _fieldText = new();
    private int _fieldsOf = -1;
    private SegmentState? _fieldsState;
    private CatalogueEditor? _levels;

    private static readonly Vector3[] s_axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
    private static readonly Color[] s_axisColors = [new(230, 70, 70, 255), new(80, 200, 90, 255), new(70, 130, 240, 255)];

    private EditorWindow(SegmentEditor editor, EditorWindowOptions options)
    {
        _editor = editor;
        _options = options;
        if (editor.Pieces.Length > 0)
        {
            float length = editor.Current.Length ?? 20f;
            _camera.Focus = new Vector3(0, 0, length * 0.5f);
            _camera.Distance = Math.Clamp(length * 1.1f, 15f, 120f);
        }
    }

    /// <summary>Opens the window and edits until it is closed; 0, or 3 when there is no display.</summary>
    public static int Run(SegmentEditor editor, EditorWindowOptions options)
    {
        if (!Display.IsAvailable(out string reason))
        {
            Console.Error.WriteLine($"shardfall: cannot open the editor's window: {reason}");
            return 3;
        }
        var window = new EditorWindow(editor, options);
        foreach (var command in options.Commands)
        {
            var reply = EditorConsole.Execute(editor, command);
            if (reply["ok"]?.GetValue<bool>() != true) Console.Error.WriteLine($"shardfall: editor: {reply["command"]}: {reply["error"]}");
        }
        // Commands that selected something open the window looking at it.
        if (editor.Selection.Count > 0)
        {
            window._camera.Focus = window.AnchorOf(editor.Current.IndexOf(editor.Selection[0])) with { Y = 0 };
            window._camera.Distance = 22f;
        }
        return window.Loop();
    }

    /// <summary>The editor's free camera; it outlives the play-test, so the editor comes back to the same view.</summary>
    public OrbitCamera Camera => _camera;
    public SegmentEditor Editor => _editor;
    /// <summary>What the window shows of the segment.</summary>
    public EditorScene Scene => _scene;
    /// <summary>Frames drawn so far, over every time the window was opened.</summary>
    public int Frame { get; private set; }
    /// <summary>How many times the window was opened (once, plus once after every play-test).</summary>
    public int Openings { get; private set; }

    /// <summary>What P does: the window closes, the real game plays the segment, and the window opens again.</summary>
    public void RequestPlaytest() => _playtestRequested = true;

    private int Loop()
    {
        while (true)
        {
            using (_host = new GameHost(seed: 1, width: 1280, height: 800, title: "Shardfall editor", audio: false))
            {
                _scene = new EditorScene(_host.Runtime);
                Openings++;
                using (_gui = new ImGuiBridge(_options.FontFile))
                {
                    _host.DrawOverlay += Overlay;
                    while (!_quit && !_playtestRequested)
                    {
                        _scene.Show(_editor.Current, _editor.Errors.Where(e => e.Piece != null).Select(e => e.Piece!.Value).ToHashSet());
                        _scene.Follow(_camera);
                        if (!_host.Step()) { _quit = true; break; }
                        Frame++;
                        _options.AfterFrame?.Invoke(this);
                        if (_options.Frames is { } limit && Frame >= limit) _quit = true;
                    }
                    if (_options.ScreenshotPath != null && _quit) _host.TakeScreenshot(_options.ScreenshotPath);
                    _host.DrawOverlay -= Overlay;
                }
            }
            if (_quit)
            {
                _levels?.Dispose();
                return 0;
            }
            _playtestRequested = false;
            // The game gets the window to itself; the editor comes back with the same camera and selection.
            using var content = PlaytestContent.Build(_editor);
            try
            {
                _options.Playtest?.Invoke(content);
                _message = "back from the play-test";
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _message = "the play-test stopped: " + e.Message;
            }
        }
    }

    // ---------------------------------------------------------------- one frame

    private void Overlay()
    {
        var box = _host.Letterbox;
        var mouse = RL.GetMousePosition();
        _gui.NewFrame(RL.GetFrameTime());
        DrawGrid(box);
        DrawSelection(box);
        if (!_gui.WantsPointer || _dragAxis >= 0) SceneMouse(box, mouse);
        if (!_gui.WantsKeyboard) Keys();
        Panels();
        _gui.Render();
        _lastMouse = mouse;
    }

    private CameraState View => _camera.State;

    private Vector2? ToWindow(in Letterbox box, Vector3 world) => ViewMath.ToWindow(View, box, world);

    private void Line(in Letterbox box, Vector3 a, Vector3 b, Color color, float thick = 1f)
    {
        if (ToWindow(box, a) is { } p && ToWindow(box, b) is { } q) RL.DrawLineEx(p, q, thick, color);
    }

    private void DrawGrid(in Letterbox box)
    {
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
        RL.EndScissorMode();
    }

    private Vector3 AnchorOf(int index) => PieceGeometry.Anchor(PieceJson.ToNode(_editor.Pieces[index].Record));

    private void DrawSelection(in Letterbox box)
    {
        RL.BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
        // A piece with a problem is not built; a red box marks where it stands.
        foreach (int broken in _editor.Errors.Where(e => e.Piece != null).Select(e => e.Piece!.Value).Distinct())
            if (broken < _editor.Pieces.Length && !_editor.Selection.Contains(_editor.Pieces[broken].Id))
                DrawBox(box, AnchorOf(broken) - new Vector3(0.6f), AnchorOf(broken) + new Vector3(0.6f), new Color(255, 60, 60, 200));
        foreach (var id in _editor.Selection)
        {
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
            bool turns = SelectionTurns;
            for (int axis = 0; axis < 3; axis++)
            {
                // The ring about this axis, for pieces that turn; while it turns, a spoke from the anchor shows how far.
                if (turns)
                {
                    var ringColor = _dragAxis == axis && _dragTurn ? new Color(255, 230, 60, 255) : s_axisColors[axis];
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
                if (ToWindow(box, anchor + s_axes[axis] * reach) is { } square)
                    RL.DrawRectangleV(square - new Vector2(6), new Vector2(12), _dragAxis == axis && _dragScale ? new Color(255, 230, 60, 255) : s_axisColors[axis]);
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

    private float HandleLength => MathF.Max(1.5f, _camera.Distance * 0.08f);
    private float ScaleHandleLength => HandleLength * 0.6f;
    private float RingRadius => HandleLength * 1.3f;
    private const int RingSegments = 48;

    /// <summary>Every selected piece has a rotation, so the rings are drawn and can be dragged.</summary>
    private bool SelectionTurns
    {
        get
        {
            for (int i = 0; i < _editor.Selection.Count; i++)
                if (!PieceGeometry.CanRotate(_editor.Current.Find(_editor.Selection[i])!.Record.GetType())) return false;
            return true;
        }
    }

    private void DrawBox(in Letterbox box, Vector3 min, Vector3 max, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) c[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Line(box, c[i], c[i | bit], color, 2f);
    }

    // ---------------------------------------------------------------- mouse in the scene

    private void SceneMouse(in Letterbox box, Vector2 mouse)
    {
        var delta = mouse - _lastMouse;
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0 && !_gui.WantsPointer) _camera.Zoom(wheel);
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        if (RL.IsMouseButtonDown(MouseButton.Right))
        {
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
            _dragScale = shift;
            _dragTurn = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
            _ringTurn = false;
            if (_dragAxis < 0 && _editor.Selection.Count > 0)
            {
                var anchor = AnchorOf(_editor.Current.IndexOf(_editor.Selection[0]));
                if ((_dragAxis = ViewMath.HandleUnder(View, box, anchor, ScaleHandleLength, mouse, 9f)) >= 0) (_dragScale, _dragTurn) = (true, false);
                else if (SelectionTurns && (_dragAxis = ViewMath.RingUnder(View, box, anchor, RingRadius, mouse)) >= 0) (_dragScale, _dragTurn, _ringTurn) = (false, true, true);
            }
            _dragAmount = 0f;
            if (_dragAxis >= 0)
                _dragStart = _ringTurn ? RingAt(box, _dragAxis, mouse) ?? 0f : AxisAt(box, _dragAxis, mouse) ?? 0f;
        }
        else if (down && _dragAxis >= 0)
        {
            if (_ringTurn) { if (RingAt(box, _dragAxis, mouse) is { } angle) _dragAmount = _dragAmount + ViewMath.TurnBetween(_dragStart + _dragAmount, angle); }
            else if (_dragTurn) _dragAmount += delta.X * 0.5f;
            else if (AxisAt(box, _dragAxis, mouse) is { } at) _dragAmount = at - _dragStart;
        }
        else if (!down && _leftWasDown)
        {
            if (_dragAxis >= 0) FinishDrag();
            else if (Vector2.Distance(mouse, _pressAt) < 4f && box.Contains(mouse)) Pick(box, mouse, shift);
            _dragAxis = -1;
        }
        _leftWasDown = down;
    }

    private int HandleUnder(in Letterbox box, Vector2 mouse) =>
        _editor.Selection.Count == 0 ? -1 : ViewMath.HandleUnder(View, box, AnchorOf(_editor.Current.IndexOf(_editor.Selection[0])), HandleLength, mouse);

    private float? AxisAt(in Letterbox box, int axis, Vector2 pointer) =>
        ViewMath.AxisParameter(View, box, AnchorOf(_editor.Current.IndexOf(_editor.Selection[0])), s_axes[axis], pointer);

    private float? RingAt(in Letterbox box, int axis, Vector2 pointer) =>
        ViewMath.RingAngle(View, box, AnchorOf(_editor.Current.IndexOf(_editor.Selection[0])), axis, pointer);

    private void FinishDrag()
    {
        bool free = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        bool snap = _editor.Snap;
        if (free) _editor.Snap = false;
        try
        {
            if (_dragTurn) _editor.Rotate(_dragAxis, _dragAmount);
            else if (_dragScale)
            {
                var factor = Vector3.One;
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
        var bounds = new List<Engine.Rendering.Bounds?>(_editor.Pieces.Length);
        for (int i = 0; i < _editor.Pieces.Length; i++) bounds.Add(_scene.BoundsOf(i));
        int best = ViewMath.Pick(View, box, bounds, mouse);
        if (best < 0) { if (!add) _editor.Select([]); return; }
        _editor.Select([_editor.Pieces[best].Id], add);
    }

    // ---------------------------------------------------------------- keys

    private void Keys()
    {
        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        float step = _editor.GridStep;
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

    private void Try(Action action)
    {
        try
        {
            action();
        }
        catch (EditorException e)
        {
            _message = e.Message;
        }
    }

    private void Save()
    {
        _editor.Save();
        _message = "saved " + _editor.FilePath;
        // A segment saved for the first time can now be named by the catalogue.
        _levels?.RefreshSegments();
    }

    // ---------------------------------------------------------------- panels

    private static readonly Vector4 Red = new(1f, 0.42f, 0.42f, 1f);
    private static readonly Vector4 Dim = new(0.7f, 0.7f, 0.75f, 1f);

    /// <summary>The mouse and keys, as the README lists them.</summary>
    private static readonly string[] Help =
    [
        "Right drag: orbit. Shift + right drag or middle drag: pan. Wheel: zoom.",
        "1 / 3 / 7 / 9: look along the track, across it, from the top, from the end. F: look at the selection.",
        "Click: select (Shift adds). Drag an arrow: move; a square: stretch; a ring: turn. Hold Ctrl to leave the grid.",
        "Arrows, PgUp / PgDn: nudge one grid step. Q / E: turn. + / -: scale. G: snap on or off.",
        "Ctrl+C / Ctrl+V: copy, paste. Del: delete. Ctrl+Z / Ctrl+Y: undo, redo. Ctrl+S: save. P: play-test (Esc comes back).",
    ];

    private void Panels()
    {
        float width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        float side = MathF.Max(240f, (width - _host.Letterbox.Width) * 0.5f - 8f);

        ImGui.SetNextWindowPos(new Vector2(4, 4));
        ImGui.SetNextWindowSize(new Vector2(side, height * 0.5f - 8));
        if (ImGui.Begin("Pieces", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse))
        {
            ImGui.TextColored(Dim, "Click a kind to place it at the focus.");
            float button = (ImGui.GetContentRegionAvail().X - ImGui.GetStyle().ItemSpacing.X) * 0.5f;
            int column = 0;
            foreach (var kind in PiecePalette.Kinds)
            {
                if (column++ % 2 == 1) ImGui.SameLine();
                if (ImGui.Button(kind, new Vector2(button, 0))) Try(() => _editor.Place(kind, _camera.Focus with { Y = 0 }));
            }
        }
        ImGui.End();

        ImGui.SetNextWindowPos(new Vector2(4, height * 0.5f));
        ImGui.SetNextWindowSize(new Vector2(side, height * 0.5f - 4));
        if (ImGui.Begin("Segment", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse))
        {
            ImGui.Text($"{_editor.FileName}.json{(_editor.IsDirty ? "  * unsaved" : "")}");
            ImGui.TextColored(Dim, $"{_editor.Pieces.Length} pieces, snap {(_editor.Snap ? $"{_editor.GridStep} m" : "off")}");
            if (ImGui.Button("Save")) Try(Save);
            ImGui.SameLine();
            if (ImGui.Button("Undo")) _editor.Undo();
            ImGui.SameLine();
            if (ImGui.Button("Redo")) _editor.Redo();
            ImGui.SameLine();
            if (ImGui.Button("Play (P)")) _playtestRequested = true;
            int problems = _editor.Errors.Count;
            if (problems > 0) ImGui.TextColored(Red, $"{problems} problem{(problems == 1 ? "" : "s")}: saving is refused");
            foreach (var e in _editor.Errors.Where(e => e.Piece == null)) ImGui.TextColored(Red, $"{e.Field}: {e.Message}");
            if (_message.Length > 0) ImGui.TextWrapped(_message);
            ImGui.Separator();
            ImGui.PushStyleColor(ImGuiCol.Text, Dim);
            foreach (var line in Help) ImGui.TextWrapped(line);
            ImGui.PopStyleColor();
        }
        ImGui.End();

        ImGui.SetNextWindowPos(new Vector2(width - side - 4, 4));
        ImGui.SetNextWindowSize(new Vector2(side, height * 0.55f - 8));
        if (ImGui.Begin("Properties", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse))
            Properties();
        ImGui.End();

        ImGui.SetNextWindowPos(new Vector2(width - side - 4, height * 0.55f));
        ImGui.SetNextWindowSize(new Vector2(side, height * 0.45f - 4));
        if (ImGui.Begin("Levels", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse))
            LevelPanel();
        ImGui.End();
    }

    private void Properties()
    {
        if (_editor.Selection.Count == 0)
        {
            ImGui.TextColored(Dim, "Nothing selected.");
            foreach (var e in _editor.Errors.Where(e => e.Piece != null))
                ImGui.TextColored(Red, $"piece {e.Piece}: {e.Field}: {e.Message}");
            return;
        }
        int id = _editor.Selection[0];
        int index = _editor.Current.IndexOf(id);
        var piece = _editor.Pieces[index];
        if (_fieldsOf != id || !ReferenceEquals(_fieldsState, _editor.Current))
        {
            // Show the model's values again after any change (an undo, a drag) unless a field is being typed in.
            if (!ImGui.IsAnyItemActive()) _fieldText.Clear();
            _fieldsOf = id;
            _fieldsState = _editor.Current;
        }
        ImGui.Text($"{piece.Kind}  (piece {index})");
        if (_editor.Selection.Count > 1) ImGui.TextColored(Dim, $"and {_editor.Selection.Count - 1} more selected");
        var errors = _editor.ErrorsOf(id).ToList();
        foreach (var e in errors.Where(e => e.Field.Length == 0)) ImGui.TextColored(Red, e.Message);
        ImGui.Separator();
        var node = PieceJson.ToNode(piece.Record);
        var template = PiecePalette.Template(piece.Kind);
        foreach (var field in FieldModel.Describe(node))
        {
            ImGui.PushID(field.Name);
            FieldEditorFor(id, node, template, field, field.Name, field.Name);
            ImGui.PopID();
            foreach (var e in errors.Where(e => e.Field == field.Name || e.Field.StartsWith(field.Name + "[", StringComparison.Ordinal) || e.Field.StartsWith(field.Name + ".", StringComparison.Ordinal)))
            {
                ImGui.PushTextWrapPos(0);
                ImGui.TextColored(Red, (e.Field == field.Name ? "" : e.Field + ": ") + e.Message);
                ImGui.PopTextWrapPos();
            }
        }
        ImGui.Separator();
        ImGui.TextColored(Dim, "x: back to the field's default.");
    }

    /// <summary>The values being dragged or typed, by field path, until the edit ends and becomes one command.</summary>
    private readonly Dictionary<string, object> _held = new();

    /// <summary>
    /// One field's editor as the field model describes it, writing to <paramref name="path"/>: drags within the
    /// check's range, combo boxes of the accepted values, three numbers for a vector, the palette for a colour,
    /// a row per entry of a list; a JSON text box for anything else. A drag becomes one command when it ends.
    /// </summary>
    private void FieldEditorFor(int id, JsonObject piece, JsonObject template, FieldDescription field, string path, string label)
    {
        var value = FieldPath.Get(piece, path);
        bool unset = value == null;
        var shown = value ?? FieldPath.Get(template, path);
        float width = ImGui.GetContentRegionAvail().X * 0.62f;
        ImGui.SetNextItemWidth(width);
        switch (field.Editor)
        {
            case FieldEditor.Number:
            {
                var range = field.Range!.Value;
                float v = _held.TryGetValue(path, out var held) ? (float)held : shown is JsonValue j && j.TryGetValue(out float f) ? f : (float)Math.Clamp(0, range.Min, range.Max);
                float min = (float)(range.MinOpen ? range.Min + 0.01 : range.Min), max = (float)range.Max;
                float speed = Math.Clamp((max - min) / 400f, 0.005f, 0.1f);
                if (ImGui.DragFloat(label, ref v, speed, min, max, Format(path, unset, "%.3f"))) _held[path] = v;
                if (ImGui.IsItemDeactivatedAfterEdit()) Commit(id, path, JsonValue.Create(MathF.Round(v, 3)));
                break;
            }
            case FieldEditor.Whole:
            {
                var range = field.Range!.Value;
                int v = _held.TryGetValue(path, out var held) ? (int)held : shown is JsonValue j && j.TryGetValue(out int n) ? n : (int)Math.Clamp(0, range.Min, range.Max);
                if (ImGui.DragInt(label, ref v, 0.2f, (int)range.Min, (int)Math.Min(range.Max, int.MaxValue), Format(path, unset, "%d"))) _held[path] = v;
                if (ImGui.IsItemDeactivatedAfterEdit()) Commit(id, path, JsonValue.Create(v));
                break;
            }
            case FieldEditor.Vector:
            {
                var range = field.Range!.Value;
                var v = _held.TryGetValue(path, out var held) ? (Vector3)held
                    : shown is JsonArray { Count: 3 } a && a.All(e => e is JsonValue) ? new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>())
                    : field.Range!.Value.MinOpen ? Vector3.One : Vector3.Zero;
                float min = (float)(range.MinOpen ? range.Min + 0.01 : range.Min);
                if (ImGui.DragFloat3(label, ref v, 0.05f, min, (float)range.Max, Format(path, unset, "%.2f"))) _held[path] = v;
                if (ImGui.IsItemDeactivatedAfterEdit())
                    Commit(id, path, new JsonArray(JsonValue.Create(MathF.Round(v.X, 3)), JsonValue.Create(MathF.Round(v.Y, 3)), JsonValue.Create(MathF.Round(v.Z, 3))));
                break;
            }
            case FieldEditor.Choice:
            {
                string? current = value is JsonValue j && j.TryGetValue(out string? text) ? text : null;
                if (ImGui.BeginCombo(label, current ?? "(default)"))
                {
                    foreach (var choice in field.Choices!)
                        if (ImGui.Selectable(choice, choice == current)) Commit(id, path, JsonValue.Create(choice));
                    ImGui.EndCombo();
                }
                break;
            }
            case FieldEditor.Toggle:
            {
                bool? current = value is JsonValue j && j.TryGetValue(out bool b) ? b : null;
                if (ImGui.BeginCombo(label, current is { } c ? (c ? "yes" : "no") : "(default)"))
                {
                    if (ImGui.Selectable("yes", current == true)) Commit(id, path, JsonValue.Create(true));
                    if (ImGui.Selectable("no", current == false)) Commit(id, path, JsonValue.Create(false));
                    ImGui.EndCombo();
                }
                break;
            }
            case FieldEditor.Colour:
                ImGui.Text(label);
                ImGui.SameLine();
                ColorChoice(id, value is JsonValue cj && cj.TryGetValue(out string? colour) ? colour : null);
                return;
            case FieldEditor.List:
            case FieldEditor.Records:
            {
                var list = value as JsonArray;
                ImGui.Text(unset ? label + " (default)" : label);
                ImGui.Indent();
                for (int i = 0; i < (list?.Count ?? 0); i++)
                {
                    ImGui.PushID(i);
                    if (field.Editor == FieldEditor.Records)
                    {
                        ImGui.TextColored(Dim, $"{label} {i}");
                        ImGui.SameLine();
                        if (ImGui.SmallButton("x")) Commit(id, $"{path}[{i}]", null);
                        foreach (var member in field.Members!)
                        {
                            ImGui.PushID(member.Name);
                            FieldEditorFor(id, piece, template, member, $"{path}[{i}].{member.Name}", member.Name);
                            ImGui.PopID();
                        }
                    }
                    else
                    {
                        FieldEditorFor(id, piece, template, field.Item!, $"{path}[{i}]", $"{i}");
                    }
                    ImGui.PopID();
                }
                if (ImGui.SmallButton("+ add"))
                {
                    // A new entry repeats the last one (or the palette's first), so it passes the check as it stands.
                    var last = list is { Count: > 0 } ? list[^1] : (FieldPath.Get(template, path) as JsonArray) is { Count: > 0 } t ? t[0] : null;
                    var entry = last?.DeepClone() ?? (field.Item?.Choices is { Count: > 0 } choices ? JsonValue.Create(choices[0]) : JsonValue.Create(0));
                    Commit(id, list == null ? path : $"{path}[{list.Count}]", list == null ? new JsonArray(entry) : entry);
                }
                ImGui.Unindent();
                return;
            }
            default:
                TextFieldFor(id, piece, path, label);
                return;
        }
        if (!unset && !path.Contains('['))
        {
            ImGui.SameLine();
            if (ImGui.SmallButton("x")) Commit(id, path, null);
        }
    }

    /// <summary>A field left to its default reads "default" until it is dragged or typed in.</summary>
    private string Format(string path, bool unset, string format) => unset && !_held.ContainsKey(path) ? "default" : format;

    private void Commit(int id, string path, JsonNode? value)
    {
        _held.Remove(path);
        Try(() => _editor.Set(id, path, value));
    }

    /// <summary>The JSON text box, for a field the field model has no editor for.</summary>
    private void TextFieldFor(int id, JsonObject piece, string path, string label)
    {
        var value = FieldPath.Get(piece, path);
        bool isText = value is JsonValue v && v.TryGetValue(out string? _);
        if (!_fieldText.TryGetValue(path, out var text))
        {
            text = value == null ? "" : isText ? value.GetValue<string>() : value.ToJsonString();
            _fieldText[path] = text;
        }
        if (ImGui.InputText(label, ref text, 512)) _fieldText[path] = text;
        if (ImGui.IsItemDeactivatedAfterEdit())
        {
            string entered = _fieldText[path].Trim();
            Try(() =>
            {
                JsonNode? parsed = entered.Length == 0 ? null : entered[0] is '[' or '{' or '-' or '.' or (>= '0' and <= '9') || entered is "true" or "false" ? ParseValue(entered) : JsonValue.Create(entered);
                _editor.Set(id, path, parsed);
            });
            _fieldText.Clear();
        }
    }

    /// <summary>
    /// The level view: the catalogue's entries as lists of segments. This segment can be added to a level (before
    /// its finish line) or made into a new level; segments can be moved up, taken out, levels removed. The
    /// catalogue has its own undo and its own save, and the content check's errors stand beside the entry.
    /// </summary>
    private void LevelPanel()
    {
        if (_levels == null)
        {
            try
            {
                _levels = CatalogueEditor.Open(_editor.ContentDirectory);
            }
            catch (EditorException e)
            {
                ImGui.TextColored(Red, e.Message);
                return;
            }
        }
        var levels = _levels;
        ImGui.Text($"levels.json{(levels.IsDirty ? "  * unsaved" : "")}");
        if (ImGui.Button("Save##levels")) Try(() => { levels.Save(); _message = "saved " + levels.FilePath; });
        ImGui.SameLine();
        if (ImGui.Button("Undo##levels")) levels.Undo();
        ImGui.SameLine();
        if (ImGui.Button("Redo##levels")) levels.Redo();
        ImGui.SameLine();
        if (ImGui.Button("New level")) Try(() => levels.AddLevel("Regular", ["start_flat", _editor.FileName, PlaytestContent.FinishSegment]));
        foreach (var e in levels.Errors.Where(e => e.Piece == null)) ImGui.TextColored(Red, $"{e.Field}: {e.Message}");
        var record = levels.Current.View;
        var list = record.Levels ?? [];
        for (int i = 0; i < list.Count; i++)
        {
            var level = list[i];
            var tracks = level?.Tracks ?? [];
            bool bad = levels.Errors.Any(e => e.Piece == i);
            bool here = tracks.Contains(_editor.FileName);
            if (bad) ImGui.PushStyleColor(ImGuiCol.Text, Red);
            // The levels this segment is part of start open.
            ImGui.SetNextItemOpen(here || bad, ImGuiCond.Once);
            bool open = ImGui.TreeNode($"level{i}", $"{i}: {level?.Type ?? "?"}, {tracks.Count} segments{(here ? "  (uses this one)" : "")}");
            if (bad) ImGui.PopStyleColor();
            if (!open) continue;
            int level1 = i;
            for (int t = 0; t < tracks.Count; t++)
            {
                int track = t;
                ImGui.PushID(t);
                if (ImGui.SmallButton("^") && t > 0) Try(() => levels.MoveTrack(level1, track, track - 1));
                ImGui.SameLine();
                if (ImGui.SmallButton("x")) Try(() => levels.RemoveTrack(level1, track));
                ImGui.SameLine();
                var error = levels.Errors.FirstOrDefault(e => e.Piece == i && e.Field == $"tracks[{t}]");
                if (error != null) ImGui.TextColored(Red, $"{tracks[t]}: {error.Message}");
                else if (tracks[t] == _editor.FileName) ImGui.TextColored(new Vector4(1f, 0.9f, 0.3f, 1f), tracks[t] ?? "");
                else ImGui.Text(tracks[t] ?? "");
                ImGui.PopID();
            }
            foreach (var e in levels.Errors.Where(e => e.Piece == i && !e.Field.StartsWith("tracks[", StringComparison.Ordinal)))
                ImGui.TextColored(Red, $"{e.Field}: {e.Message}");
            if (ImGui.SmallButton("+ this segment"))
            {
                int at = tracks.Count > 0 && tracks[^1] == PlaytestContent.FinishSegment ? tracks.Count - 1 : tracks.Count;
                Try(() => levels.InsertTrack(level1, _editor.FileName, at));
            }
            ImGui.SameLine();
            if (ImGui.SmallButton("remove level")) Try(() => levels.RemoveLevel(level1));
            ImGui.TreePop();
        }
    }

    private Vector3 _customColor = new(1f, 0.5f, 0.2f);

    /// <summary>A colour field: one of the course palette's names, or any colour as "#rrggbb".</summary>
    private void ColorChoice(int id, string? current)
    {
        var shown = current != null && Content.CoursePalette.TryParse(current, out var c) ? new Vector4(c.X, c.Y, c.Z, 1f) : new Vector4(0.5f, 0.5f, 0.5f, 1f);
        ImGui.ColorButton("##swatch", shown, ImGuiColorEditFlags.NoTooltip, new Vector2(18, 18));
        ImGui.SameLine();
        ImGui.SetNextItemWidth(ImGui.GetContentRegionAvail().X * 0.45f);
        if (ImGui.BeginCombo("##palette", current ?? "(default)"))
        {
            if (ImGui.Selectable("(default)", current == null)) Try(() => _editor.Set(id, "color", null));
            foreach (var name in Content.CoursePalette.Colors.Keys)
                if (ImGui.Selectable(name, name == current)) Try(() => _editor.Set(id, "color", JsonValue.Create(name)));
            ImGui.EndCombo();
        }
        ImGui.SameLine();
        ImGui.ColorEdit3("##custom", ref _customColor, ImGuiColorEditFlags.NoInputs);
        if (ImGui.IsItemDeactivatedAfterEdit())
        {
            var rgb = Vector3.Clamp(_customColor, Vector3.Zero, Vector3.One) * 255f;
            string hex = $"#{(int)MathF.Round(rgb.X):x2}{(int)MathF.Round(rgb.Y):x2}{(int)MathF.Round(rgb.Z):x2}";
            Try(() => _editor.Set(id, "color", JsonValue.Create(hex)));
        }
    }

    private static JsonNode? ParseValue(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            throw new EditorException($"'{text}' is not a value (a number, true, [x, y, z] …)");
        }
    }
}
