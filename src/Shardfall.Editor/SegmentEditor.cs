using System.Collections.Immutable;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Shardfall.Content;
using Shardfall.Content.Records;
using Shardfall.Editor.Commands;
using Shardfall.Editor.Model;

namespace Shardfall.Editor;

/// <summary>
/// The level editor's model of one segment, with no window: commands change it, every change can be undone,
/// the game's content check runs on every state, and saving writes the file in the shape it was found in.
/// The window is only a view of this class; the tests drive it directly.
/// </summary>
public sealed class SegmentEditor : IDisposable
{
    /// <summary>The look of a segment that has no file yet, and of a piece added to an empty list.</summary>
    private const string NewSegmentLayout = "{\n  \"name\": \"\",\n  \"length\": 20.0,\n  \"spawnPoint\": [0.0, 0.0, 20.0],\n  \"pieces\": []\n}\n";
    private static readonly LayoutNode s_examplePiece =
        LayoutDocument.Parse("""{ "kind": "floor", "position": [0.0, -0.5, 10.0], "size": [10.0, 1.0, 20.0] }""").Root;

    private readonly CommandStack<SegmentState> _stack = new();
    private readonly SegmentChecker _checker = new();
    private readonly Dictionary<int, LayoutItem> _origins = new();
    private readonly List<int> _selection = new();
    private List<PieceRecord> _clipboard = new();
    private LayoutDocument _layout;
    private SegmentState? _saved;
    private SegmentState? _checked;
    private IReadOnlyList<CheckError> _errors = [];
    private int _nextId = 1;

    private SegmentEditor(string contentDirectory, string name, LayoutDocument layout, SegmentState state, SegmentState? saved)
    {
        ContentDirectory = contentDirectory;
        FileName = name;
        _layout = layout;
        Current = state;
        _saved = saved;
    }

    /// <summary>The content folder (the one holding levels.json).</summary>
    public string ContentDirectory { get; }
    /// <summary>The segment's file name without ".json"; the file is content/segments/&lt;FileName&gt;.json.</summary>
    public string FileName { get; }
    public string FilePath => Path.Combine(ContentDirectory, ContentLoader.SegmentFolder, FileName + ".json");

    public SegmentState Current { get; private set; }
    public ImmutableArray<EditorPiece> Pieces => Current.Pieces;
    public CommandStack<SegmentState> History => _stack;

    /// <summary>True when the segment differs from the file (a segment with no file yet is always unsaved).</summary>
    public bool IsDirty => !ReferenceEquals(Current, _saved);

    /// <summary>Moves, turns and stretches land on the grid; off for free moves.</summary>
    public bool Snap { get; set; } = true;
    /// <summary>Grid step in metres.</summary>
    public float GridStep { get; set; } = 0.5f;
    /// <summary>Turning step in degrees when snapping.</summary>
    public float RotationStep { get; set; } = 15f;

    /// <summary>The selected pieces by id; the first is the one a move snaps, the others follow it.</summary>
    public IReadOnlyList<int> Selection => _selection;

    // ---- opening ----

    /// <summary>Opens content/segments/<paramref name="name"/>.json of <paramref name="contentDirectory"/>.</summary>
    /// <exception cref="EditorException">when the file cannot be read as a segment (the content check's words).</exception>
    public static SegmentEditor Open(string contentDirectory, string name)
    {
        CheckName(name);
        var path = Path.Combine(contentDirectory, ContentLoader.SegmentFolder, name + ".json");
        if (!File.Exists(path)) throw new EditorException($"no segment '{name}' in {Path.Combine(contentDirectory, ContentLoader.SegmentFolder)}");
        byte[] bytes = AtomicFile.ReadBounded(path);
        SegmentRecord? record = null;
        LayoutDocument? layout = null;
        try
        {
            record = JsonSerializer.Deserialize(bytes, ContentJsonContext.Default.SegmentRecord);
            layout = LayoutDocument.Parse(new UTF8Encoding(false, true).GetString(bytes));
        }
        catch (Exception e) when (e is JsonException or FormatException or DecoderFallbackException)
        {
            using var checker = new SegmentChecker();
            var errors = checker.Check(bytes, name);
            throw new EditorException(errors.Count > 0 ? string.Join(Environment.NewLine, errors.Select(x => x.Line)) : e.Message);
        }
        if (record == null || layout.Root is not LayoutContainer { IsObject: true } root) throw new EditorException($"{name}.json: expected a segment object");
        var list = root.Find("pieces")?.Value as LayoutContainer;
        var pieces = record.Pieces ?? [];
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i] is null or UnknownPieceRecord)
                throw new EditorException($"{name}.json: $.pieces[{i}]: {(pieces[i] == null ? "expected a piece object" : $"unknown kind '{pieces[i]!.Kind}'")}: fix it by hand before editing, the editor would lose it");
        var editor = new SegmentEditor(contentDirectory, name, layout, null!, null);
        var entries = ImmutableArray.CreateBuilder<EditorPiece>(pieces.Count);
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = new EditorPiece(editor._nextId++, pieces[i]!);
            entries.Add(piece);
            if (list != null && i < list.Items.Count) editor._origins[piece.Id] = list.Items[i];
        }
        editor.Current = new SegmentState(record, entries.MoveToImmutable());
        editor._saved = editor.Current;
        return editor;
    }

    /// <summary>A new, empty segment that will be saved as content/segments/<paramref name="name"/>.json.</summary>
    public static SegmentEditor Create(string contentDirectory, string name, float length = 20f)
    {
        CheckName(name);
        var header = new SegmentRecord { Name = name, Length = length, SpawnPoint = [0f, 0f, length] };
        return new SegmentEditor(contentDirectory, name, LayoutDocument.Parse(NewSegmentLayout), new SegmentState(header, []), null);
    }

    private static void CheckName(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal) || name.StartsWith('.'))
            throw new EditorException($"'{name}' cannot be a segment's file name");
    }

    // ---- the content check ----

    /// <summary>What the game's content check says about the segment as it is now (none when it can be played).</summary>
    public IReadOnlyList<CheckError> Errors
    {
        get
        {
            if (!ReferenceEquals(_checked, Current))
            {
                _errors = _checker.Check(Current.ToRecord(), FileName);
                _checked = Current;
            }
            return _errors;
        }
    }

    /// <summary>The problems shown beside the piece with <paramref name="id"/>.</summary>
    public IEnumerable<CheckError> ErrorsOf(int id)
    {
        int index = Current.IndexOf(id);
        return Errors.Where(e => e.Piece == index && index >= 0);
    }

    // ---- selection ----

    /// <summary>Selects the pieces with these ids (an empty list clears the selection).</summary>
    public void Select(IEnumerable<int> ids, bool add = false)
    {
        if (!add) _selection.Clear();
        foreach (var id in ids)
        {
            if (Current.Find(id) == null) throw new EditorException($"no piece with id {id}");
            if (!_selection.Contains(id)) _selection.Add(id);
        }
    }

    /// <summary>Selects by place in the list, as the content check counts pieces ($.pieces[3]).</summary>
    public void SelectAt(IEnumerable<int> indices, bool add = false) => Select(indices.Select(IdAt).ToList(), add);

    public int IdAt(int index)
    {
        if (index < 0 || index >= Pieces.Length) throw new EditorException($"no piece {index} (the segment has {Pieces.Length})");
        return Pieces[index].Id;
    }

    // ---- changes ----

    /// <summary>Places a new piece of <paramref name="kind"/> on <paramref name="at"/> (snapped) and selects it; returns its id.</summary>
    public int Place(string kind, Vector3 at)
    {
        if (Snap) at = PieceGeometry.Snap(at, GridStep);
        var piece = new EditorPiece(_nextId++, PiecePalette.Create(kind, at));
        Apply($"place {kind}", Current.WithPieces(Current.Pieces.Add(piece)));
        _selection.Clear();
        _selection.Add(piece.Id);
        return piece.Id;
    }

    /// <summary>
    /// Moves the selection by <paramref name="by"/>. When snapping, the first selected piece lands on the grid and
    /// the others keep their places relative to it.
    /// </summary>
    public void Move(Vector3 by)
    {
        var lead = RequireSelection();
        if (Snap)
        {
            var anchor = PieceGeometry.Anchor(PieceJson.ToNode(lead.Record));
            // Only the axes being moved snap: a coin floating at 0.7 stays there when it is moved sideways.
            var snapped = PieceGeometry.Snap(anchor + by, GridStep) - anchor;
            by = new Vector3(by.X != 0 ? snapped.X : 0, by.Y != 0 ? snapped.Y : 0, by.Z != 0 ? snapped.Z : 0);
        }
        if (by == Vector3.Zero) return;
        EditSelection("move", node => PieceGeometry.Translate(node, by));
    }

    /// <summary>Turns the selection about one axis (0 = x, 1 = y, 2 = z); only pieces with a rotation can turn.</summary>
    public void Rotate(int axis, float degrees)
    {
        if (axis is < 0 or > 2) throw new EditorException("the axis is x, y or z");
        RequireSelection();
        foreach (var id in _selection)
        {
            var piece = Current.Find(id)!;
            if (!PieceGeometry.CanRotate(piece.Record.GetType())) throw new EditorException($"a {piece.Kind} piece has no rotation");
        }
        EditSelection("rotate", node => PieceGeometry.Rotate(node, axis, degrees, Snap ? RotationStep : null));
    }

    /// <summary>Stretches the selection by <paramref name="factor"/> per axis; sizes land on the grid when snapping.</summary>
    public void Scale(Vector3 factor)
    {
        if (!float.IsFinite(factor.X) || !float.IsFinite(factor.Y) || !float.IsFinite(factor.Z) || factor.X <= 0 || factor.Y <= 0 || factor.Z <= 0)
            throw new EditorException("a scale is a positive number per axis");
        RequireSelection();
        EditSelection("scale", node =>
        {
            if (!PieceGeometry.Scale(node, factor, Snap ? GridStep : null))
                throw new EditorException($"a {node["kind"]} piece has no size to stretch");
        });
    }

    /// <summary>
    /// Sets one field of the piece with <paramref name="id"/> ("width", "position[1]", "gates[0].value") to a
    /// JSON value; null removes the field. A value of the wrong type is refused; a value out of range is kept
    /// and the content check says what is wrong with it.
    /// </summary>
    public void Set(int id, string field, JsonNode? value)
    {
        var piece = Current.Find(id) ?? throw new EditorException($"no piece with id {id}");
        var node = PieceJson.ToNode(piece.Record);
        FieldPath.Set(node, field, value?.DeepClone());
        var record = PieceJson.FromNode(node);
        int index = Current.IndexOf(id);
        Apply($"set {field}", Current.WithPieces(Current.Pieces.SetItem(index, piece with { Record = record })));
    }

    /// <summary>Sets one of the segment's own fields (name, length, spawnPoint).</summary>
    public void SetSegment(string field, JsonNode? value)
    {
        var node = Current.HeaderNode();
        FieldPath.Set(node, field, value?.DeepClone());
        Apply($"set segment {field}", Current.WithHeader(node));
    }

    public void Copy()
    {
        RequireSelection();
        _clipboard = _selection.Select(id => PieceJson.Clone(Current.Find(id)!.Record)).ToList();
    }

    public bool HasClipboard => _clipboard.Count > 0;

    /// <summary>Adds the copied pieces, moved by <paramref name="offset"/>, at the end of the list and selects them.</summary>
    public void Paste(Vector3 offset = default)
    {
        if (_clipboard.Count == 0) throw new EditorException("nothing copied");
        var added = new List<EditorPiece>();
        foreach (var record in _clipboard)
        {
            var node = PieceJson.ToNode(record);
            if (offset != Vector3.Zero) PieceGeometry.Translate(node, offset);
            added.Add(new EditorPiece(_nextId++, PieceJson.FromNode(node)));
        }
        Apply(added.Count == 1 ? "paste" : $"paste {added.Count} pieces", Current.WithPieces(Current.Pieces.AddRange(added)));
        _selection.Clear();
        _selection.AddRange(added.Select(p => p.Id));
    }

    public void Delete()
    {
        RequireSelection();
        var keep = Current.Pieces.Where(p => !_selection.Contains(p.Id)).ToImmutableArray();
        Apply(_selection.Count == 1 ? "delete" : $"delete {_selection.Count} pieces", Current.WithPieces(keep));
        _selection.Clear();
    }

    public bool Undo()
    {
        if (_stack.Undo() is not { } state) return false;
        Current = state;
        DropGoneFromSelection();
        return true;
    }

    public bool Redo()
    {
        if (_stack.Redo() is not { } state) return false;
        Current = state;
        DropGoneFromSelection();
        return true;
    }

    private void DropGoneFromSelection() => _selection.RemoveAll(id => Current.Find(id) == null);

    private EditorPiece RequireSelection()
    {
        if (_selection.Count == 0) throw new EditorException("nothing selected");
        return Current.Find(_selection[0])!;
    }

    private void EditSelection(string label, Action<JsonObject> edit)
    {
        var pieces = Current.Pieces.ToBuilder();
        foreach (var id in _selection)
        {
            int index = Current.IndexOf(id);
            var node = PieceJson.ToNode(pieces[index].Record);
            edit(node);
            pieces[index] = pieces[index] with { Record = PieceJson.FromNode(node) };
        }
        Apply(_selection.Count == 1 ? label : $"{label} {_selection.Count} pieces", Current.WithPieces(pieces.ToImmutable()));
    }

    private void Apply(string label, SegmentState next)
    {
        _stack.Push(new EditCommand<SegmentState>(label, Current, next));
        Current = next;
    }

    // ---- saving ----

    /// <summary>The file's text as saving would write it now.</summary>
    public string ToJson() => Layout().ToString();

    /// <summary>
    /// Writes the segment to <see cref="FilePath"/>, atomically: a whole new file is written beside it and
    /// renamed over it, so a crash leaves the old file or the new one, never half of one.
    /// </summary>
    /// <exception cref="EditorException">while the content check finds a problem (listed in the message); nothing is written.</exception>
    public void Save()
    {
        if (Errors.Count > 0)
            throw new EditorException($"not saved: {Errors.Count} problem{(Errors.Count == 1 ? "" : "s")} to fix first" + Environment.NewLine +
                                      string.Join(Environment.NewLine, Errors.Select(e => e.Line)));
        var layout = Layout();
        byte[] bytes = new UTF8Encoding(false).GetBytes(layout.ToString());
        AtomicFile.Write(FilePath, bytes);
        _layout = layout;
        var list = (LayoutContainer)((LayoutContainer)layout.Root).Find("pieces")!.Value;
        _origins.Clear();
        for (int i = 0; i < Pieces.Length; i++) _origins[Pieces[i].Id] = list.Items[i];
        _saved = Current;
    }

    private LayoutDocument Layout()
    {
        var shape = LayoutMerge.Shape.Of(_layout);
        var header = Current.HeaderNode();
        header["pieces"] = new JsonArray();
        var oldRoot = _layout.Root as LayoutContainer;
        var root = (LayoutContainer)LayoutMerge.Merge(oldRoot, header, 0, shape);
        var oldList = oldRoot?.Find("pieces")?.Value as LayoutContainer;
        var items = Pieces.Select(p => ((JsonNode)PieceJson.Ordered(PieceJson.ToNode(p.Record)), _origins.GetValueOrDefault(p.Id))).ToList();
        root.Find("pieces")!.Value = LayoutMerge.MergeList(oldList, items, s_examplePiece, 1, shape);
        return new LayoutDocument { Leading = _layout.Leading, Root = root, Trailing = _layout.Trailing };
    }

    public void Dispose() => _checker.Dispose();
}
