using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Shardfall.Content;
using Shardfall.Content.Records;
using Shardfall.Editor.Commands;
using Shardfall.Editor.Model;

namespace Shardfall.Editor;

/// <summary>
/// The level view's model: content/levels.json composed from segments, with the same promises as the segment
/// editor: every change undoable, the game's own content check on every state (a segment the catalogue names
/// must exist), saving refused while it finds a problem, and the file written atomically in its own layout.
/// </summary>
public sealed partial class CatalogueEditor : IDisposable
{
    private readonly CommandStack<CatalogueState> _stack = new();
    private readonly string _scratch;
    private LayoutDocument _layout;
    private CatalogueState _saved;
    private CatalogueState? _checked;
    private IReadOnlyList<CheckError> _errors = [];

    private CatalogueEditor(string contentDirectory, LayoutDocument layout, CatalogueState state)
    {
        ContentDirectory = contentDirectory;
        _layout = layout;
        Current = _saved = state;
        _scratch = Path.Combine(Path.GetTempPath(), "shardfall-editor-levels-" + Guid.NewGuid().ToString("N"));
        RefreshSegments();
    }

    public string ContentDirectory { get; }
    public string FilePath => Path.Combine(ContentDirectory, ContentLoader.CatalogueFile);
    public CatalogueState Current { get; private set; }
    public CommandStack<CatalogueState> History => _stack;
    public bool IsDirty => !ReferenceEquals(Current, _saved);

    /// <summary>The segments the catalogue can name: the files of content/segments, by name.</summary>
    public IReadOnlyList<string> Segments { get; private set; } = [];

    /// <exception cref="EditorException">when levels.json cannot be read (the loader's words).</exception>
    public static CatalogueEditor Open(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, ContentLoader.CatalogueFile);
        if (!File.Exists(path)) throw new EditorException($"no {ContentLoader.CatalogueFile} in {contentDirectory}");
        byte[] bytes = AtomicFile.ReadBounded(path);
        try
        {
            var record = JsonSerializer.Deserialize(bytes, ContentJsonContext.Default.LevelCatalogueRecord) ?? throw new EditorException("expected the catalogue object");
            var layout = LayoutDocument.Parse(new UTF8Encoding(false, true).GetString(bytes));
            return new CatalogueEditor(contentDirectory, layout, new CatalogueState(record));
        }
        catch (Exception e) when (e is JsonException or FormatException or DecoderFallbackException)
        {
            throw new EditorException(string.Join(Environment.NewLine, ContentLoader.Validate(contentDirectory).DefaultIfEmpty(e.Message)));
        }
    }

    /// <summary>Reads the segment folder again (a segment was saved or added since).</summary>
    public void RefreshSegments()
    {
        var folder = Path.Combine(_scratch, ContentPaths.FolderName, ContentLoader.SegmentFolder);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var names = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentDirectory, ContentLoader.SegmentFolder), "*.json"))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            names.Add(Path.GetFileNameWithoutExtension(file));
        }
        names.Sort(StringComparer.Ordinal);
        Segments = names;
        _checked = null;
    }

    /// <summary>
    /// What the game's content check says about levels.json as it stands; <see cref="CheckError.Piece"/> is the
    /// level (catalogue entry) and <see cref="CheckError.Field"/> the field inside it ("tracks[2]").
    /// </summary>
    public IReadOnlyList<CheckError> Errors
    {
        get
        {
            if (ReferenceEquals(_checked, Current)) return _errors;
            var content = Path.Combine(_scratch, ContentPaths.FolderName);
            File.WriteAllText(Path.Combine(content, ContentLoader.CatalogueFile), Current.Json);
            string prefix = $"{ContentPaths.FolderName}/{ContentLoader.CatalogueFile}: ";
            var errors = new List<CheckError>();
            foreach (var line in ContentLoader.Validate(content))
            {
                // A broken segment file is the segment editor's business; here only the catalogue's own problems count.
                if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
                string rest = line[prefix.Length..];
                int colon = rest.IndexOf(": ", StringComparison.Ordinal);
                string path = colon < 0 ? "$" : rest[..colon], message = colon < 0 ? rest : rest[(colon + 2)..];
                var level = LevelPath().Match(path);
                errors.Add(level.Success
                    ? new CheckError(int.Parse(level.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), path[level.Length..].TrimStart('.'), message, line)
                    : new CheckError(null, path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : "", message, line));
            }
            _errors = errors;
            _checked = Current;
            return _errors;
        }
    }

    [GeneratedRegex(@"^\$\.levels\[(\d+)\]")]
    private static partial Regex LevelPath();

    // ---- changes ----

    /// <summary>Sets any field by its path ("levelEnd", "levels[3].type", "levels[3].tracks[1]"); null removes it.</summary>
    public void Set(string path, JsonNode? value)
    {
        var node = Current.Node();
        FieldPath.Set(node, path, value?.DeepClone());
        Apply($"set {path}", node);
    }

    /// <summary>Adds a catalogue entry at <paramref name="at"/> (the end when null) and returns its index.</summary>
    public int AddLevel(string type, IEnumerable<string> tracks, int? at = null)
    {
        var node = Current.Node();
        var levels = Levels(node);
        int index = at ?? levels.Count;
        if (index < 0 || index > levels.Count) throw new EditorException($"no place {index} in a catalogue of {levels.Count} levels");
        levels.Insert(index, new JsonObject { ["type"] = type, ["tracks"] = new JsonArray(tracks.Select(t => (JsonNode)t).ToArray()) });
        Apply("add level", node);
        return index;
    }

    public void RemoveLevel(int level)
    {
        var node = Current.Node();
        var levels = Levels(node);
        Check(level, levels.Count, "level");
        levels.RemoveAt(level);
        Apply("remove level", node);
    }

    /// <summary>Moves a catalogue entry to another place in the play order.</summary>
    public void MoveLevel(int from, int to)
    {
        var node = Current.Node();
        var levels = Levels(node);
        Check(from, levels.Count, "level");
        Check(to, levels.Count, "level");
        var entry = levels[from]!;
        levels.RemoveAt(from);
        levels.Insert(to, entry);
        Apply("move level", node);
    }

    /// <summary>Puts <paramref name="segment"/> into a level's tracks at <paramref name="at"/> (the end when null).</summary>
    public void InsertTrack(int level, string segment, int? at = null)
    {
        var node = Current.Node();
        var tracks = Tracks(node, level);
        int index = at ?? tracks.Count;
        if (index < 0 || index > tracks.Count) throw new EditorException($"no place {index} in a level of {tracks.Count} segments");
        tracks.Insert(index, segment);
        Apply("add segment", node);
    }

    public void RemoveTrack(int level, int at)
    {
        var node = Current.Node();
        var tracks = Tracks(node, level);
        Check(at, tracks.Count, "segment");
        tracks.RemoveAt(at);
        Apply("remove segment", node);
    }

    public void MoveTrack(int level, int from, int to)
    {
        var node = Current.Node();
        var tracks = Tracks(node, level);
        Check(from, tracks.Count, "segment");
        Check(to, tracks.Count, "segment");
        var name = tracks[from]!;
        tracks.RemoveAt(from);
        tracks.Insert(to, name);
        Apply("move segment", node);
    }

    public bool Undo()
    {
        if (_stack.Undo() is not { } state) return false;
        Current = state;
        return true;
    }

    public bool Redo()
    {
        if (_stack.Redo() is not { } state) return false;
        Current = state;
        return true;
    }

    private static JsonArray Levels(JsonObject node) =>
        node["levels"] as JsonArray ?? throw new EditorException("the catalogue has no list of levels");

    private static JsonArray Tracks(JsonObject node, int level)
    {
        var levels = Levels(node);
        Check(level, levels.Count, "level");
        if (levels[level] is not JsonObject entry) throw new EditorException($"level {level} is not a level object");
        if (entry["tracks"] is not JsonArray tracks) entry["tracks"] = tracks = new JsonArray();
        return tracks;
    }

    private static void Check(int index, int count, string what)
    {
        if (index < 0 || index >= count) throw new EditorException($"no {what} {index} (there are {count})");
    }

    private void Apply(string label, JsonObject node)
    {
        LevelCatalogueRecord record;
        try
        {
            record = node.Deserialize(ContentJsonContext.Default.LevelCatalogueRecord) ?? throw new EditorException("expected the catalogue object");
        }
        catch (JsonException e)
        {
            throw new EditorException(PieceJson.Explain(e));
        }
        var next = new CatalogueState(record);
        _stack.Push(new EditCommand<CatalogueState>(label, Current, next));
        Current = next;
    }

    // ---- saving ----

    /// <summary>
    /// The file's text as saving would write it now. A level keeps the layout it was written with wherever it
    /// moves: each entry is matched with the written one it equals (else the one in its place), so an entry
    /// added or moved does not push its neighbours into each other's layout.
    /// </summary>
    public string ToJson()
    {
        var shape = LayoutMerge.Shape.Of(_layout);
        var node = Current.Node();
        var levels = node["levels"] as JsonArray;
        if (levels == null || _layout.Root is not LayoutContainer { IsObject: true } oldRoot || oldRoot.Find("levels")?.Value is not LayoutContainer oldList)
            return Document(LayoutMerge.Merge(_layout.Root, node, 0, shape));
        node["levels"] = new JsonArray();
        var root = (LayoutContainer)LayoutMerge.Merge(oldRoot, node, 0, shape);
        var written = WrittenLevels(oldList);
        var used = new bool[written.Count];
        // First the entries that are unchanged, wherever they went; then a changed one takes the layout of the
        // entry that stood in its place, when no unchanged entry claimed it.
        var match = new int[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            string json = levels[i]?.ToJsonString() ?? "null";
            match[i] = -1;
            for (int w = 0; w < written.Count && match[i] < 0; w++)
                if (!used[w] && written[w].Json == json) (match[i], used[w]) = (w, true);
        }
        for (int i = 0; i < levels.Count; i++)
            if (match[i] < 0 && i < written.Count && !used[i]) (match[i], used[i]) = (i, true);
        var items = new List<(JsonNode, LayoutItem?)>();
        for (int i = 0; i < levels.Count; i++)
            items.Add((levels[i] ?? JsonValue.Create((string?)null)!, match[i] >= 0 ? written[match[i]].Item : null));
        root.Find("levels")!.Value = LayoutMerge.MergeList(oldList, items, null, 1, shape);
        return Document(root);
    }

    private string Document(LayoutNode root) => new LayoutDocument { Leading = _layout.Leading, Root = root, Trailing = _layout.Trailing }.ToString();

    /// <summary>The entries as last written, each with its value as the content layer reads it.</summary>
    private List<(string Json, LayoutItem Item)> WrittenLevels(LayoutContainer list)
    {
        var values = _saved.Node()["levels"] as JsonArray;
        var written = new List<(string, LayoutItem)>();
        for (int i = 0; i < list.Items.Count; i++)
            written.Add((values != null && i < values.Count ? values[i]?.ToJsonString() ?? "null" : "", list.Items[i]));
        return written;
    }

    /// <exception cref="EditorException">while the content check finds a problem; nothing is written.</exception>
    public void Save()
    {
        if (Errors.Count > 0)
            throw new EditorException($"not saved: {Errors.Count} problem{(Errors.Count == 1 ? "" : "s")} to fix first" + Environment.NewLine +
                                      string.Join(Environment.NewLine, Errors.Select(e => e.Line)));
        string text = ToJson();
        AtomicFile.Write(FilePath, new UTF8Encoding(false).GetBytes(text));
        _layout = LayoutDocument.Parse(text);
        _saved = Current;
    }

    public void Dispose()
    {
        try { Directory.Delete(_scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
