namespace Shardfall.Content;

/// <summary>Where the content folder (the one holding levels.json) is.</summary>
public static class ContentPaths
{
    public const string FolderName = "content";

    /// <summary>A designer JSON file larger than this is a mistake (the largest shipped one is a few tens of KB).</summary>
    public const long MaxJsonBytes = 8L << 20;

    /// <summary>A sound or the font larger than this is a mistake (ten seconds of CD-quality stereo is under 2 MB).</summary>
    public const long MaxAssetBytes = 32L << 20;

    /// <summary>
    /// Reads a file of the content folder <paramref name="contentDirectory"/>: a regular file of at most
    /// <paramref name="maxBytes"/>, whose links (if any) stay inside the folder. A device, FIFO, folder, huge file or
    /// a link to nothing or out of the folder throws an <see cref="IOException"/> that names it, as a missing file
    /// throws <see cref="FileNotFoundException"/>: the loaders turn both into an error naming the file.
    /// </summary>
    public static byte[] ReadFile(string contentDirectory, string path, long maxBytes = MaxJsonBytes) =>
        Engine.Storage.SafeFile.ReadAllBytes(path, maxBytes, within: contentDirectory);

    /// <summary>
    /// The content folder: <paramref name="overrideDir"/> when given (it must hold levels.json); else the
    /// content/ shipped beside the executable (the build copies the repository's content/ there). Never a folder
    /// found by walking up from the current directory: a game started from somewhere else must not pick up
    /// whatever content/ lies above it.
    /// </summary>
    /// <exception cref="ContentException">when no content folder is found.</exception>
    public static string Find(string? overrideDir = null) => Find(overrideDir, AppContext.BaseDirectory);

    /// <summary>The same search with the executable taken to be in <paramref name="programFolder"/> (tools, tests).</summary>
    public static string Find(string? overrideDir, string programFolder)
    {
        if (overrideDir != null)
        {
            if (File.Exists(Path.Combine(overrideDir, ContentLoader.CatalogueFile))) return Path.GetFullPath(overrideDir);
            throw new ContentException($"content: no {ContentLoader.CatalogueFile} in '{Path.GetFullPath(overrideDir)}'");
        }
        var beside = Path.Combine(programFolder, FolderName);
        if (File.Exists(Path.Combine(beside, ContentLoader.CatalogueFile))) return Path.GetFullPath(beside);
        throw new ContentException(
            $"content: no {FolderName}/{ContentLoader.CatalogueFile} beside the executable ({programFolder}); give the folder with --content");
    }
}
