using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Shardfall.Content.Loading;

/// <summary>
/// One file of a content folder, read the one way every loader reads: through <see cref="ContentPaths.ReadFile"/>
/// (a regular file of bounded size whose links stay inside the folder, so a FIFO, a device or a huge file is an
/// error and never a hang), then, for the designer's JSON, as the expected shape. Every problem becomes one error
/// naming the file as the designer knows it ("content/ladder.json") and, for JSON, the line and the JSON path.
/// </summary>
internal sealed class ContentFile
{
    private ContentFile(string contentDirectory, string relativePath)
    {
        ContentDirectory = contentDirectory;
        FullPath = Path.Combine(contentDirectory, relativePath.Replace('/', Path.DirectorySeparatorChar));
        Name = $"{RootName(contentDirectory)}/{relativePath}";
    }

    /// <summary>The file <paramref name="relativePath"/> ("ladder.json", "segments/finish.json") of <paramref name="contentDirectory"/>.</summary>
    public static ContentFile In(string contentDirectory, string relativePath) => new(contentDirectory, relativePath);

    /// <summary>The content folder's own name, which starts every file name in an error ("content").</summary>
    public static string RootName(string contentDirectory) =>
        Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDirectory)));

    /// <summary>The folder holding levels.json; links out of it are refused.</summary>
    public string ContentDirectory { get; }

    /// <summary>Where the file is on disk.</summary>
    public string FullPath { get; }

    /// <summary>The file as the designer knows it, e.g. "content/ladder.json".</summary>
    public string Name { get; }

    /// <summary>The checker that reports problems of this file's values into <paramref name="errors"/>.</summary>
    public ContentChecker Checker(List<string> errors) => new(Name, errors);

    /// <summary>
    /// The file's bytes, or null with one error: not found, or not readable (and why). <paramref name="note"/>
    /// ends the error (" (played by …)").
    /// </summary>
    public byte[]? ReadBytes(List<string> errors, long maxBytes = ContentPaths.MaxJsonBytes, string note = "")
    {
        try
        {
            return ContentPaths.ReadFile(ContentDirectory, FullPath, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(e is FileNotFoundException or DirectoryNotFoundException ? $"{Name}: file not found{note}" : $"{Name}: cannot be read: {e.Message}{note}");
            return null;
        }
    }

    /// <summary>
    /// The file read as <paramref name="type"/>, or null with one error: the file cannot be read, it is not JSON
    /// of that shape (with the line, the position and the path), or it is a bare null.
    /// </summary>
    public T? ReadJson<T>(JsonTypeInfo<T> type, List<string> errors) where T : class
    {
        var bytes = ReadBytes(errors);
        if (bytes == null) return null;
        try
        {
            var value = JsonSerializer.Deserialize(bytes, type);
            if (value == null) errors.Add($"{Name}: $: expected an object, got null");
            return value;
        }
        catch (JsonException e)
        {
            errors.Add(JsonErrorText.Describe(Name, e));
            return null;
        }
    }

    /// <summary>Every problem that <paramref name="load"/> refuses the content with, or none.</summary>
    public static IReadOnlyList<string> ErrorsOf(Action load)
    {
        try
        {
            load();
            return [];
        }
        catch (ContentException e)
        {
            return e.Errors;
        }
    }
}
