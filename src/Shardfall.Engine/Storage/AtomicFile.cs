using System.Runtime.InteropServices;

namespace Shardfall.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash, a kill or a full disk leaves a complete file behind, never half of one:
/// the bytes go to a temporary file in the same folder and are flushed to the disk; the old file is renamed
/// to the backup name; the temporary file is renamed into place; the folder itself is flushed so the renames
/// survive a power cut too. Renames within one folder are atomic on the file systems we run on, so at every
/// instant the folder holds the new file, or the old file, or (between the two renames) the old file under
/// the backup name: a reader that falls back to the backup always finds the newest or the one before it.
/// </summary>
internal static partial class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    /// <summary>Opens the temporary file for writing; tests swap in a stream that fails part-way.</summary>
    public static Stream OpenTemp(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);

    /// <summary>The ordinary <see cref="OpenTemp"/>, one delegate for every store.</summary>
    public static readonly Func<string, Stream> s_openTemp = OpenTemp;

    /// <summary>The name the previous good copy of <paramref name="path"/> is kept under.</summary>
    public static string BackupPath(string path) => path + BackupSuffix;

    /// <summary>
    /// The name <paramref name="path"/> is written under before it is renamed into place: <c>path.PID.tmp</c>,
    /// so two processes writing into one folder never delete or rename each other's half-written file.
    /// </summary>
    public static string TempPath(string path) => TempPath(path, Environment.ProcessId);

    internal static string TempPath(string path, int processId) => $"{path}.{processId}{TempSuffix}";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the new content of <paramref name="path"/>; with <paramref name="keepBackup"/>
    /// the content it replaces is kept as <see cref="BackupPath"/>.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Func<string, Stream> openTemp, bool keepBackup = true) =>
        Write(new Names(path), bytes, openTemp, keepBackup);

    /// <summary>The names one file is written through, worked out once for a file written again and again.</summary>
    public sealed class Names(string path)
    {
        public readonly string Path = path;
        public readonly string Folder = System.IO.Path.GetDirectoryName(path)!;
        public readonly string Temp = TempPath(path);
        public readonly string Backup = BackupPath(path);
    }

    /// <summary>
    /// <see cref="Write(string, ReadOnlySpan{byte}, Func{string, Stream}, bool)"/> through names worked out ahead: with
    /// the ordinary temporary file on Linux it makes no garbage (the same steps, made straight to the C library).
    /// </summary>
    public static void Write(Names names, ReadOnlySpan<byte> bytes, Func<string, Stream> openTemp, bool keepBackup = true)
    {
        if (openTemp == s_openTemp && NativeFile.Available)
        {
            WriteNative(names, bytes, keepBackup);
            return;
        }
        string path = names.Path;
        string dir = names.Folder;
        Directory.CreateDirectory(dir);
        string temp = names.Temp;
        try
        {
            using (var stream = openTemp(temp))
            {
                stream.Write(bytes);
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
                else stream.Flush();
            }
            // The old file becomes the backup only once the new one is complete on disk, so the backup is
            // always a file that was itself complete.
            if (keepBackup && File.Exists(path)) File.Move(path, names.Backup, overwrite: true);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolder(dir);
    }

    // The same steps as the stream path above, in the same order, with the same clean-up on a failure.
    private static void WriteNative(Names names, ReadOnlySpan<byte> bytes, bool keepBackup)
    {
        // The first save of a session usually makes its folder: made straight, a folder in one that is there makes no garbage.
        if (!NativeFile.Exists(names.Folder) && !NativeFile.TryMakeFolder(names.Folder)) Directory.CreateDirectory(names.Folder);
        try
        {
            NativeFile.WriteAll(names.Temp, bytes, flushToDisk: true);
            if (keepBackup && NativeFile.FileExists(names.Path)) NativeFile.Move(names.Path, names.Backup);
            NativeFile.Move(names.Temp, names.Path);
        }
        catch
        {
            TryDelete(names.Temp);
            throw;
        }
        FlushFolder(names.Folder);
    }

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/> left by writes that were cut off: this process's,
    /// those of processes no longer running, and the unnumbered name older versions wrote. A running process's
    /// file is its write in progress and is left alone. Returns the names removed.
    /// </summary>
    public static List<string> RemoveLeftoverTemps(string path)
    {
        var removed = new List<string>();
        string dir = Path.GetDirectoryName(path)!;
        string name = Path.GetFileName(path);
        if (!System.IO.Directory.Exists(dir)) return removed;
        string[] candidates;
        try
        {
            candidates = System.IO.Directory.GetFiles(dir, name + ".*" + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        foreach (string temp in candidates)
        {
            string middle = Path.GetFileName(temp)[(name.Length + 1)..^TempSuffix.Length];
            if (!int.TryParse(middle, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid != Environment.ProcessId && IsRunning(pid)) continue;
            TryDelete(temp);
            removed.Add(temp);
        }
        string legacy = path + TempSuffix;
        if (File.Exists(legacy))
        {
            TryDelete(legacy);
            removed.Add(legacy);
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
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
                // A folder where the file should be moves as a folder; anything else (a link, a FIFO) moves as its name.
                if (new FileInfo(path).LinkTarget == null && System.IO.Directory.Exists(path)) System.IO.Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Someone took the name between the check and the move: try the next one.
            }
        }
    }

    /// <summary>
    /// Flushes a folder's entries (the renames) to the disk. A kill cannot undo a rename, a power cut can:
    /// this closes that gap where the system offers it, and is skipped quietly where it does not.
    /// </summary>
    private static void FlushFolder(string dir)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = Open(dir, 0 /* read only */);
            if (fd < 0) return;
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the file itself was flushed, which is what matters for a kill.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
