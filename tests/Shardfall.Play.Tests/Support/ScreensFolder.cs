namespace Shardfall.Game.Tests.Support;

/// <summary>
/// Where the screenshot tests write (SHARDFALL_SCREENS). A relative folder is taken from the repository root, the
/// way the README's commands give it (<c>SHARDFALL_SCREENS=docs/screens</c>), not from the test runner's working
/// folder, which is the test project's output folder.
/// </summary>
public static class ScreensFolder
{
    public static string Resolve(string folder) => Path.IsPathRooted(folder) ? Path.GetFullPath(folder) : Path.GetFullPath(Path.Combine(RepositoryRoot(), folder));

    /// <summary>The folder holding Shardfall.slnx, above the test's output folder.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shardfall.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
