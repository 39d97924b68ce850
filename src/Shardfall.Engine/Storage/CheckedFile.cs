namespace Shardfall.Engine.Storage;

/// <summary>
/// Small files of the save folder that are not the preference store (ghosts of the best runs): read through
/// <see cref="SafeFile"/> with links refused outright (the game never writes one), written through
/// <see cref="AtomicFile"/> so a kill leaves the old file or the new one, and set aside when damaged.
/// </summary>
public static class CheckedFile
{
    /// <summary>Suffix of a temporary file; the full name is <c>NAME.&lt;process id&gt;.tmp</c>.</summary>
    public const string TempSuffix = AtomicFile.TempSuffix;

    /// <summary>The temporary name this process writes <paramref name="path"/> under before renaming it into place.</summary>
    public static string TempPath(string path) => AtomicFile.TempPath(path);

    /// <summary>
    /// Reads the whole of <paramref name="path"/> into <paramref name="buffer"/> (grown when too small, never past
    /// <paramref name="maxBytes"/>) and returns the byte count, or -1 when there is no file. Throws
    /// <see cref="InvalidDataException"/> naming the fault when the path is a link, is not a regular file or is
    /// longer than <paramref name="maxBytes"/>; IO errors come through as they are.
    /// </summary>
    public static int Read(string path, int maxBytes, ref byte[] buffer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var info = new FileInfo(path);
        if (info.LinkTarget != null) throw new InvalidDataException("it is a link, not a file the game wrote");
        if (!info.Exists && !Directory.Exists(path)) return -1;
        try
        {
            return SafeFile.ReadInto(path, maxBytes, ref buffer);
        }
        catch (UnsafeFileException e)
        {
            throw new InvalidDataException(e.Reason, e);
        }
        catch (FileNotFoundException)
        {
            return -1; // gone between the look and the open
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: the folder holds the old file or the new one
    /// at every instant, never half of one. A failure removes the temporary file and throws.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) =>
        AtomicFile.Write(NamesOf(path), bytes, AtomicFile.s_openTemp, keepBackup: false);

    /// <summary>
    /// Works out the names <paramref name="path"/> is written through ahead of its <see cref="Write"/> (the last
    /// file prepared or written on the thread keeps them), so that write makes no garbage on Linux: a level's ghost, read as the
    /// level begins, is written at its end.
    /// </summary>
    public static void PrepareWrite(string path) => NamesOf(path);

    private static AtomicFile.Names NamesOf(string path)
    {
        var last = s_lastWritten;
        if (last == null || !string.Equals(last.Key, path, StringComparison.Ordinal))
            s_lastWritten = last = new LastWritten(path, new AtomicFile.Names(Path.GetFullPath(path)));
        return last.Names;
    }

    private sealed record LastWritten(string Key, AtomicFile.Names Names);
    // One a thread: the game writes from its own, and two sessions side by side (tests) never trade them.
    [ThreadStatic] private static LastWritten? s_lastWritten;

    /// <summary>
    /// Deletes temporary files of <paramref name="path"/> left by writes that a kill cut off (this process's and
    /// those of processes no longer running); returns how many there were. The finished file is never one of them.
    /// </summary>
    public static int RemoveLeftovers(string path) => AtomicFile.RemoveLeftoverTemps(Path.GetFullPath(path)).Count;

    /// <summary>Moves a damaged file (or whatever sits under its name) to <c>path.corrupt-yyyyMMdd-HHmmss</c>; returns the new path.</summary>
    public static string SetAside(string path, DateTime utcNow) => AtomicFile.MoveAside(path, utcNow);
}
