using Shardfall.Content;

namespace Shardfall.Editor.Tests;

/// <summary>
/// A copy of the shipped content in a temp folder called "content" (so errors read as in the game): the
/// editor saves into the copy, never into the shipped files.
/// </summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "shardfall-editor-tests-" + Guid.NewGuid().ToString("N"));

    public ContentFolder()
    {
        Directory = Path.Combine(_root, ContentPaths.FolderName);
        foreach (var path in System.IO.Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Directory, Path.GetRelativePath(Shipped, path));
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
    }

    /// <summary>The shipped content as the tests' output folder carries it.</summary>
    public static string Shipped => ContentPaths.Find();

    public static IEnumerable<string> ShippedSegments =>
        System.IO.Directory.GetFiles(Path.Combine(Shipped, ContentLoader.SegmentFolder), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    public string Directory { get; }

    public string SegmentPath(string name) => Path.Combine(Directory, ContentLoader.SegmentFolder, name + ".json");

    public void WriteSegment(string name, string json) => File.WriteAllText(SegmentPath(name), json);

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
