namespace Shardfall.Guards.Tests.Support;

/// <summary>
/// The repository the guards read: found by walking up from the test assembly to the folder holding
/// Shardfall.slnx, so the guards read the working tree, not a copy in the build output.
/// </summary>
public static class Repository
{
    private static readonly Lazy<string> s_root = new(FindRoot);

    /// <summary>The folder holding Shardfall.slnx.</summary>
    public static string Root => s_root.Value;

    /// <summary>
    /// Files under <paramref name="folder"/> (relative to the root) matching <paramref name="pattern"/>, as paths
    /// relative to the root with '/' separators, build and test output (bin/, obj/, TestResults/...) left out, in a stable order.
    /// </summary>
    public static IReadOnlyList<string> Files(string folder, string pattern)
    {
        var found = new List<string>();
        var start = new DirectoryInfo(Path.Combine(Root, folder));
        if (start.Exists) Collect(start, pattern, found);
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private static void Collect(DirectoryInfo dir, string pattern, List<string> found)
    {
        found.AddRange(dir.EnumerateFiles(pattern).Select(f => Relative(f.FullName)));
        foreach (var sub in dir.EnumerateDirectories())
        {
            if (sub.Name is "bin" or "obj" or ".git" or "TestResults" or "BenchmarkDotNet.Artifacts" or "dist") continue;
            Collect(sub, pattern, found);
        }
    }

    /// <summary>The text of a file named relative to the root.</summary>
    public static string Read(string relativePath) => File.ReadAllText(Path.Combine(Root, relativePath));

    /// <summary>A full path as a path relative to the root with '/' separators.</summary>
    public static string Relative(string fullPath) =>
        Path.GetRelativePath(Root, fullPath).Replace(Path.DirectorySeparatorChar, '/');

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Shardfall.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException(
            $"No folder above the test assembly ({AppContext.BaseDirectory}) holds Shardfall.slnx: the guards read the repository's own files.");
    }
}
