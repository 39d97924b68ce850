/*
 * Draws four fixed windows on each ImGui frame: piece kinds and segment state on the left,
 * properties and levels on the right. Panels lays them out and calls Properties, which passes each
 * field of the first selected piece to FieldEditorFor, and LevelPanel. The panels read the
 * editor's current state afresh each frame, and clicks become calls on it. Levels go through a
 * separate CatalogueEditor, so undoing a segment change leaves levels.json alone, and the other
 * way round.
 */
using System.Numerics;
using ImGuiNET;
using Shardfall.Editor.Model;

namespace Shardfall.Editor.Window;

/// <summary>The editor's panels (ImGui): the palette of piece kinds, the segment, the properties of the selection, and the level view.</summary>
public sealed partial class EditorWindow
{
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
        var (windowWidth, windowHeight) = _host.WindowSize;
        float width = windowWidth, height = windowHeight;
        // A panel fills the strip beside the game picture, less a margin, but is at least 240
        // wide. A 1600 window with a 1000 picture gives 292; with a 1200 picture the strip gives
        // 192, so 240 is used and the panel overlaps the picture.
        float side = MathF.Max(240f, (width - _host.Letterbox.Width) * 0.5f - 8f);

        ImGui.SetNextWindowPos(new Vector2(4, 4));
        ImGui.SetNextWindowSize(new Vector2(side, height * 0.5f - 8));
        if (ImGui.Begin("Pieces", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse))
        {
            ImGui.TextColored(Dim, "Click a kind to place it at the focus.");
            // Two buttons and the spacing between them fill one row.
            float button = (ImGui.GetContentRegionAvail().X - ImGui.GetStyle().ItemSpacing.X) * 0.5f;
            int column = 0;
            foreach (var kind in PiecePalette.Kinds)
            {
                // Odd counts stay on the line of the button before, which makes two columns.
                if (column++ % 2 == 1) ImGui.SameLine();
                // The focus height is dropped, so a new piece is placed at height zero wherever
                // the camera looks; Place then snaps it when snapping is on.
                if (ImGui.Button(kind, new Vector2(button, 0))) Try(() => _editor.Place(kind, _camera.Focus with { Y = 0 }));
            }
        }
        // ImGui wants an End for each Begin, even when Begin returns false, so this stands outside
        // the if.
        ImGui.End();

        ImGui.SetNextWindowPos(new Vector2(4, height * 0.5f));
        ImGui.SetNextWindowSize(new Vector2(side, height * 0.5f - 4));
        if (ImGui.Begin("Segment", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse))
        {
            ImGui.Text($"{_editor.FileName}.json{(_editor.IsDirty ? "  * unsaved" : "")}");
            ImGui.TextColored(Dim, $"{_editor.Pieces.Length} pieces, snap {(_editor.Snap ? $"{_editor.GridStep} m" : "off")}");
            if (ImGui.Button("Save")) Try(Save);
            ImGui.SameLine();
            // Undo and Redo return false when there is nothing to step to instead of throwing, so
            // they are called without Try.
            if (ImGui.Button("Undo")) _editor.Undo();
            ImGui.SameLine();
            if (ImGui.Button("Redo")) _editor.Redo();
            ImGui.SameLine();
            // Only raises a flag, so the play-test does not start halfway through drawing the
            // panels.
            if (ImGui.Button("Play (P)")) _playtestRequested = true;
            // Reading this every frame is cheap: the editor runs the check again only when its
            // current state is another object.
            int problems = _editor.Errors.Count;
            if (problems > 0) ImGui.TextColored(Red, $"{problems} problem{(problems == 1 ? "" : "s")}: saving is refused");
            // Errors without a piece belong to the segment itself; those of pieces are shown in
            // the properties window.
            foreach (var e in _editor.Errors.Where(e => e.Piece == null)) ImGui.TextColored(Red, $"{e.Field}: {e.Message}");
            if (_message.Length > 0) ImGui.TextWrapped(_message);
            ImGui.Separator();
            // TextWrapped takes no colour of its own, so the text colour is pushed for the help
            // lines and must be popped again.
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

    /// <summary>
    /// Edits here reach only the first selected piece; the others are just counted. With no
    /// selection, the errors of all pieces are listed by index, so the broken ones can be found.
    /// </summary>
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
        // The id is expected to exist: deleting clears the selection, and undo and redo drop ids
        // that are gone from it.
        int index = _editor.Current.IndexOf(id);
        var piece = _editor.Pieces[index];
        // States are compared by reference, since a command, undo or redo puts another state
        // object in Current.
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
        // An empty field name means the problem concerns the piece as a whole.
        foreach (var e in errors.Where(e => e.Field.Length == 0)) ImGui.TextColored(Red, e.Message);
        ImGui.Separator();
        // This node is only for reading: _editor.Set starts from the piece's record, so changing
        // the node here would not change the piece.
        var node = PieceJson.ToNode(piece.Record);
        var template = PiecePalette.Template(piece.Kind);
        foreach (var field in FieldModel.Describe(node))
        {
            // Keeps the "x" and "+ add" buttons of different fields apart, as ImGui builds IDs
            // from labels.
            ImGui.PushID(field.Name);
            FieldEditorFor(id, node, template, field, field.Name, field.Name);
            ImGui.PopID();
            // Takes errors on the field itself or inside it. Asking for "[" or "." after the name
            // lets "gates" match "gates[0].value" but not a field whose name merely begins with
            // "gates".
            foreach (var e in errors.Where(e => e.Field == field.Name || e.Field.StartsWith(field.Name + "[", StringComparison.Ordinal) || e.Field.StartsWith(field.Name + ".", StringComparison.Ordinal)))
            {
                ImGui.PushTextWrapPos(0);
                // An error deeper in the field keeps its path, to show which entry is meant.
                ImGui.TextColored(Red, (e.Field == field.Name ? "" : e.Field + ": ") + e.Message);
                ImGui.PopTextWrapPos();
            }
        }
        ImGui.Separator();
        ImGui.TextColored(Dim, "x: back to the field's default.");
    }

    /// <summary>
    /// The level view: the catalogue's entries as lists of segments. This segment can be added to a level (before
    /// its finish line) or made into a new level; segments can be moved up, taken out, levels removed. The
    /// catalogue has its own undo and its own save, and the content check's errors stand beside the entry.
    /// </summary>
    private void LevelPanel()
    {
        // The catalogue is opened on first use and then kept. After a failure _levels stays null,
        // so opening is tried again each frame and the message goes away once the file can be
        // read.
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
        // ImGui does not draw what follows "##" but counts it in the ID. The message is set only
        // after Save returns without throwing.
        if (ImGui.Button("Save##levels")) Try(() => { levels.Save(); _message = "saved " + levels.FilePath; });
        ImGui.SameLine();
        if (ImGui.Button("Undo##levels")) levels.Undo();
        ImGui.SameLine();
        if (ImGui.Button("Redo##levels")) levels.Redo();
        ImGui.SameLine();
        if (ImGui.Button("New level")) Try(() => levels.AddLevel("Regular", ["start_flat", _editor.FileName, PlaytestContent.FinishSegment]));
        // In the catalogue's errors, Piece is the index of a level, and null means the catalogue
        // as a whole.
        foreach (var e in levels.Errors.Where(e => e.Piece == null)) ImGui.TextColored(Red, $"{e.Field}: {e.Message}");
        var record = levels.Current.View;
        var list = record.Levels ?? [];
        for (int i = 0; i < list.Count; i++)
        {
            var level = list[i];
            // A null entry or one without tracks is drawn as an empty level, so it can still be
            // removed.
            var tracks = level?.Tracks ?? [];
            bool bad = levels.Errors.Any(e => e.Piece == i);
            bool here = tracks.Contains(_editor.FileName);
            if (bad) ImGui.PushStyleColor(ImGuiCol.Text, Red);
            // The levels this segment is part of start open.
            ImGui.SetNextItemOpen(here || bad, ImGuiCond.Once);
            // The ID uses only the index, so the node stays open when its label changes, for
            // example with the segment count.
            bool open = ImGui.TreeNode($"level{i}", $"{i}: {level?.Type ?? "?"}, {tracks.Count} segments{(here ? "  (uses this one)" : "")}");
            if (bad) ImGui.PopStyleColor();
            // TreePop may be called only for an open node, so a closed one skips the rest of the
            // pass.
            if (!open) continue;
            // Lambdas made in a for loop share its variable, so a copy holds this pass's index;
            // track below does the same.
            int level1 = i;
            for (int t = 0; t < tracks.Count; t++)
            {
                int track = t;
                ImGui.PushID(t);
                // The button is tested first so that it is drawn on the first row too, where a
                // click does nothing; this keeps the rows aligned.
                if (ImGui.SmallButton("^") && t > 0) Try(() => levels.MoveTrack(level1, track, track - 1));
                ImGui.SameLine();
                if (ImGui.SmallButton("x")) Try(() => levels.RemoveTrack(level1, track));
                ImGui.SameLine();
                // An error on one track replaces that track's text; the loop after the rows lists
                // the level's other errors.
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
                // A new track goes before a closing finish segment: with three tracks ending in it
                // the index is 2. Without one the index is the count, which appends.
                int at = tracks.Count > 0 && tracks[^1] == PlaytestContent.FinishSegment ? tracks.Count - 1 : tracks.Count;
                Try(() => levels.InsertTrack(level1, _editor.FileName, at));
            }
            ImGui.SameLine();
            if (ImGui.SmallButton("remove level")) Try(() => levels.RemoveLevel(level1));
            ImGui.TreePop();
        }
    }
}
