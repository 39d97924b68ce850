using System.Text.Json.Nodes;
using Shardfall.Content;

namespace Shardfall.Game.Tests.Content;

/// <summary>
/// The shipped content's JSON files copied into a temp folder called "content", so errors read as in the game;
/// a test breaks the copy, never the shipped files.
/// </summary>
internal sealed class ShippedContentCopy : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "shardfall-content-copy-" + Guid.NewGuid().ToString("N"));

    public ShippedContentCopy()
    {
        var source = ContentPaths.Find();
        Directory = Path.Combine(_root, "content");
        var files = new List<string>();
        foreach (var path in System.IO.Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, path).Replace('\\', '/');
            var target = Path.Combine(Directory, relative);
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
            files.Add(relative);
        }
        // The sounds come along unchanged: the game refuses content whose sounds are missing.
        foreach (var path in System.IO.Directory.GetFiles(source, "*.wav", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Directory, Path.GetRelativePath(source, path));
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
        files.Sort(StringComparer.Ordinal);
        Segments = files.Where(f => f.StartsWith("segments/", StringComparison.Ordinal)).ToList();
        Tables = files.Except(Segments).ToList();
    }

    public string Directory { get; }
    /// <summary>levels.json, ladder.json, stats.json, tuning.json, unlockables.json.</summary>
    public IReadOnlyList<string> Tables { get; }
    public IReadOnlyList<string> Segments { get; }

    public byte[] Read(string relative) => File.ReadAllBytes(Path.Combine(Directory, relative));
    public void Write(string relative, byte[] bytes) => File.WriteAllBytes(Path.Combine(Directory, relative), bytes);

    /// <summary>Replaces the one occurrence of <paramref name="find"/>; fails when the shipped text no longer has it.</summary>
    public void Replace(string relative, string find, string with)
    {
        var path = Path.Combine(Directory, relative);
        var text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"content/{relative} no longer holds '{find}': pick another value to break");
        File.WriteAllText(path, text[..at] + with + text[(at + find.Length)..]);
    }

    /// <summary>Rewrites a file through its tree (comments are dropped), for changes that must not depend on its layout.</summary>
    public void Edit(string relative, Action<JsonNode> change)
    {
        var path = Path.Combine(Directory, relative);
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions
        {
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!;
        change(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
