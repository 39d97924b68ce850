using System.Text.Json;
using System.Text.RegularExpressions;
using Shardfall.Content;
using Shardfall.Content.Records;

namespace Shardfall.Editor.Model;

/// <summary>
/// Runs the game's own content check on a segment being edited, so the editor shows exactly what
/// <c>--check-content</c> would say: the segment is written into a scratch content folder beside a
/// catalogue that names it, and the loader's errors for that file are read back.
/// </summary>
public sealed partial class SegmentChecker : IDisposable
{
    private readonly string _root;
    private readonly string _content;

    public SegmentChecker()
    {
        _root = Path.Combine(Path.GetTempPath(), "shardfall-editor-check-" + Guid.NewGuid().ToString("N"));
        _content = Path.Combine(_root, ContentPaths.FolderName);
        Directory.CreateDirectory(Path.Combine(_content, ContentLoader.SegmentFolder));
    }

    /// <summary>Every problem of <paramref name="segment"/> as the file <c>content/segments/<paramref name="fileName"/>.json</c>.</summary>
    public IReadOnlyList<CheckError> Check(SegmentRecord segment, string fileName)
    {
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(segment, ContentJsonContext.Default.SegmentRecord);
        return Check(json, fileName);
    }

    /// <summary>Every problem of a segment file's bytes.</summary>
    public IReadOnlyList<CheckError> Check(byte[] segmentJson, string fileName)
    {
        var folder = Path.Combine(_content, ContentLoader.SegmentFolder);
        foreach (var old in Directory.GetFiles(folder)) File.Delete(old);
        File.WriteAllBytes(Path.Combine(folder, fileName + ".json"), segmentJson);
        string quoted = JsonSerializer.Serialize(fileName);
        File.WriteAllText(Path.Combine(_content, ContentLoader.CatalogueFile),
            $$"""{"levels": [{"type": "Regular", "tracks": [{{quoted}}]}, {"type": "Regular", "tracks": [{{quoted}}]}], "levelEnd": {{quoted}}, "bonusLevelEnd": {{quoted}}}""");
        string prefix = $"{ContentPaths.FolderName}/{ContentLoader.SegmentFolder}/{fileName}.json: ";
        var errors = new List<CheckError>();
        foreach (var line in ContentLoader.Validate(_content))
        {
            // The scratch catalogue only repeats what is wrong with the segment's name.
            if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
            errors.Add(Place(line, line[prefix.Length..]));
        }
        return errors;
    }

    /// <summary>"$.pieces[3].gates[0].value: expected …" → piece 3, field "gates[0].value".</summary>
    internal static CheckError Place(string line, string rest)
    {
        var at = LineAndPosition().Match(rest);
        if (at.Success) rest = rest[at.Length..];
        int colon = rest.IndexOf(": ", StringComparison.Ordinal);
        string path = colon < 0 ? "$" : rest[..colon];
        string message = colon < 0 ? rest : rest[(colon + 2)..];
        var piece = PiecePath().Match(path);
        if (piece.Success)
        {
            string field = path[piece.Length..].TrimStart('.');
            return new CheckError(int.Parse(piece.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), field, message, line);
        }
        return new CheckError(null, path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : "", message, line);
    }

    [GeneratedRegex(@"^line \d+, position \d+: ")]
    private static partial Regex LineAndPosition();

    [GeneratedRegex(@"^\$\.pieces\[(\d+)\]")]
    private static partial Regex PiecePath();

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
