namespace Shardfall.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or a full disk leaves either the old content or the new, never half of each:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, and the temporary file is
/// renamed over the old one (a rename within one folder is atomic on the file systems we run on).
/// </summary>
internal static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Opens the temporary file for writing; tests swap in a stream that fails part-way.</summary>
    public static Stream OpenTemp(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);

    public static void Write(string path, ReadOnlySpan<byte> bytes, Func<string, Stream> openTemp)
    {
        string dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        string temp = path + TempSuffix;
        try
        {
            using (var stream = openTemp(temp))
            {
                stream.Write(bytes);
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception) { /* the write already failed; the leftover is harmless and replaced next time */ }
    }

    /// <summary>
    /// Moves <paramref name="path"/> to <c>path.corrupt-yyyyMMdd-HHmmss</c> (UTC), adding <c>-2</c>, <c>-3</c>…
    /// when that name is taken, so earlier evidence is never overwritten. Returns the new path.
    /// </summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        string stem = $"{path}.corrupt-{utcNow:yyyyMMdd-HHmmss}";
        for (int n = 1; ; n++)
        {
            string target = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Someone took the name between the check and the move: try the next one.
            }
        }
    }
}
