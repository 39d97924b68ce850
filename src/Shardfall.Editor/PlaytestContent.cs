using System.Text.Json.Nodes;
using Shardfall.Content;

namespace Shardfall.Editor;

/// <summary>
/// A content folder for trying a segment in the real game: a copy of the editor's content folder whose
/// catalogue holds one playable level made of the segment (and the finish line, unless the segment has its
/// own), to which the game adds the level end as it does to every regular level. Level 1 is that level.
/// </summary>
public sealed class PlaytestContent : IDisposable
{
    public const string FinishSegment = "finish";

    private readonly string _root;

    private PlaytestContent(string root, string directory, IReadOnlyList<string> tracks)
    {
        _root = root;
        Directory = directory;
        Tracks = tracks;
    }

    /// <summary>The content folder to start the game on.</summary>
    public string Directory { get; }
    /// <summary>The segments of level 1, first to last.</summary>
    public IReadOnlyList<string> Tracks { get; }
    /// <summary>The catalogue entry to play.</summary>
    public int Level => 1;

    /// <summary>
    /// Copies <paramref name="contentDirectory"/> with <paramref name="segmentJson"/> as the segment
    /// <paramref name="name"/> (the editor's unsaved text: trying a segment does not save it).
    /// </summary>
    public static PlaytestContent Build(string contentDirectory, string name, string segmentJson, bool hasFinish)
    {
        string root = Path.Combine(Path.GetTempPath(), "shardfall-playtest-" + Guid.NewGuid().ToString("N"));
        string directory = Path.Combine(root, ContentPaths.FolderName);
        foreach (var path in System.IO.Directory.GetFiles(contentDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(directory, Path.GetRelativePath(contentDirectory, path));
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
        File.WriteAllText(Path.Combine(directory, ContentLoader.SegmentFolder, name + ".json"), segmentJson);
        var catalogueFile = Path.Combine(directory, ContentLoader.CatalogueFile);
        var catalogue = JsonNode.Parse(File.ReadAllText(catalogueFile), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var tracks = new List<string> { name };
        if (!hasFinish && name != FinishSegment && File.Exists(Path.Combine(directory, ContentLoader.SegmentFolder, FinishSegment + ".json")))
            tracks.Add(FinishSegment);
        var levels = catalogue["levels"]?.AsArray() ?? new JsonArray();
        var first = levels.Count > 0 ? levels[0]!.DeepClone() : new JsonObject { ["type"] = "Regular", ["tracks"] = new JsonArray(name) };
        var level = new JsonObject { ["type"] = "Regular", ["tracks"] = new JsonArray(tracks.Select(t => (JsonNode)t).ToArray()) };
        catalogue["levels"] = new JsonArray(first, level);
        File.WriteAllText(catalogueFile, catalogue.ToJsonString(new() { WriteIndented = true }));
        return new PlaytestContent(root, directory, tracks);
    }

    /// <summary>The segment open in <paramref name="editor"/>, as it stands now.</summary>
    public static PlaytestContent Build(SegmentEditor editor) =>
        Build(editor.ContentDirectory, editor.FileName, editor.ToJson(), editor.Pieces.Any(p => p.Kind == "finish"));

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
