namespace Shardfall.Engine.Storage;

/// <summary>
/// One game per save folder. Two games saving into one folder overwrite each other's progress (the later save
/// wins, whatever the other had reached), so a game holds an exclusive lock on <see cref="FileName"/> in its save
/// folder for as long as it runs. The lock is the operating system's (an open file shared with nobody: flock on
/// Unix, a share mode on Windows), so it goes away with the process however that ends: a killed game never
/// leaves a folder locked. The file itself stays; it holds the process id of the game that holds it, for the
/// message the next game shows. It is never deleted, since deleting a held lock file would let a second game
/// lock a new file of the same name.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    /// <summary>The lock file's name in the save folder.</summary>
    public const string FileName = "game.lock";

    private readonly FileStream _file;

    private SaveFolderLock(FileStream file, string path)
    {
        _file = file;
        FilePath = path;
    }

    /// <summary>The lock file.</summary>
    public string FilePath { get; }

    /// <summary>The outcome of <see cref="TryAcquire"/>.</summary>
    public enum Outcome
    {
        /// <summary>This game holds the folder.</summary>
        Acquired,
        /// <summary>Another running game holds it.</summary>
        HeldByAnother,
        /// <summary>No lock could be made (a read-only folder, a path that is a file): nothing can be saved there either.</summary>
        Unavailable,
    }

    /// <summary>
    /// Locks <paramref name="directory"/> (created if missing) for this process. <paramref name="holder"/> is the
    /// lock, or null; <paramref name="detail"/> says who holds it (HeldByAnother) or what stopped the lock (Unavailable).
    /// </summary>
    public static Outcome TryAcquire(string directory, out SaveFolderLock? holder, out string detail)
    {
        ArgumentNullException.ThrowIfNull(directory);
        holder = null;
        string path = Path.Combine(Path.GetFullPath(directory), FileName);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return Outcome.Unavailable;
        }
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1, FileOptions.None);
        }
        catch (UnauthorizedAccessException e)
        {
            detail = e.Message;
            return Outcome.Unavailable;
        }
        catch (IOException e) when (IsHeld(e))
        {
            // Another game has the file open shared with nobody.
            detail = Holder(path) is { } pid ? $"process {pid}" : "another process";
            return Outcome.HeldByAnother;
        }
        catch (IOException e)
        {
            detail = e.Message;
            return Outcome.Unavailable;
        }
        try
        {
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.SetLength(0);
            file.Write(text);
            file.Flush(flushToDisk: false);
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same, only the note of who holds it is missing.
        }
        holder = new SaveFolderLock(file, path);
        detail = "";
        return Outcome.Acquired;
    }

    /// <summary>
    /// The lock is taken (not merely impossible): "would block" from flock on Unix (EWOULDBLOCK is 11 on Linux,
    /// 35 on macOS), a sharing or lock violation on Windows.
    /// </summary>
    private static bool IsHeld(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>The process id written in a held lock file, read without taking the lock; null when unreadable.</summary>
    private static int? Holder(string path)
    {
        try
        {
            string text = SafeFile.ReadAllText(path, maxBytes: 64).Trim();
            return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Lets the folder go (the process ending does the same).</summary>
    public void Dispose() => _file.Dispose();
}
