namespace Shardfall.Content;

/// <summary>Where the content folder (the one holding levels.json) is.</summary>
public static class ContentPaths
{
    public const string FolderName = "content";

    /// <summary>
    /// The content folder: <paramref name="overrideDir"/> when given (it must hold levels.json); else
    /// content/ beside the executable; else the first content/levels.json found walking up from the
    /// current directory, then from the executable's folder (running from a source checkout).
    /// </summary>
    /// <exception cref="ContentException">when no content folder is found.</exception>
    public static string Find(string? overrideDir = null)
    {
        if (overrideDir != null)
        {
            if (File.Exists(Path.Combine(overrideDir, ContentLoader.CatalogueFile))) return Path.GetFullPath(overrideDir);
            throw new ContentException($"content: no {ContentLoader.CatalogueFile} in '{Path.GetFullPath(overrideDir)}'");
        }
        var beside = Path.Combine(AppContext.BaseDirectory, FolderName);
        if (File.Exists(Path.Combine(beside, ContentLoader.CatalogueFile))) return Path.GetFullPath(beside);
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, FolderName);
                if (File.Exists(Path.Combine(candidate, ContentLoader.CatalogueFile))) return candidate;
            }
        throw new ContentException(
            $"content: no {FolderName}/{ContentLoader.CatalogueFile} beside the executable ({AppContext.BaseDirectory}) " +
            $"or above the current directory ({Directory.GetCurrentDirectory()})");
    }
}
