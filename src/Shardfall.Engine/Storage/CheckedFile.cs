using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Shardfall.Engine.Storage;

/// <summary>
/// Small files of the save folder that are not the preference store (ghosts of the best runs): read with every
/// check a hostile folder needs, written so a kill leaves the old file or the new one, and set aside when damaged.
/// <para>
/// Reading never trusts the name: a link, a folder, a device or a pipe is refused before a byte is read (a pipe
/// would block the game for ever, a link to <c>/dev/zero</c> would read until memory runs out); the length comes
/// from the open handle, and at most <c>maxBytes + 1</c> bytes are ever read, so a file that grows while it is
/// read is still refused. Writing goes to a temporary file named with the process id (two games in one folder
/// never share one), flushed to the disk, then renamed over the old file, and the folder is flushed.
/// </para>
/// </summary>
public static partial class CheckedFile
{
    /// <summary>Suffix of a temporary file; the full name is <c>NAME.&lt;process id&gt;.tmp</c>.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>The temporary name this process writes <paramref name="path"/> under before renaming it into place.</summary>
    public static string TempPath(string path) => $"{path}.{Environment.ProcessId}{TempSuffix}";

    /// <summary>
    /// Reads the whole of <paramref name="path"/> into <paramref name="buffer"/> (grown when too small, never past
    /// <paramref name="maxBytes"/>) and returns the byte count, or -1 when there is no file. Throws
    /// <see cref="InvalidDataException"/> naming the fault when the path is not a regular file or is longer than
    /// <paramref name="maxBytes"/>; IO errors come through as they are.
    /// </summary>
    public static int Read(string path, int maxBytes, ref byte[] buffer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var info = new FileInfo(path);
        if (info.LinkTarget != null) throw new InvalidDataException("it is a link, not a file the game wrote");
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder, not a file");
        if (!info.Exists) return -1;

        using var handle = OpenForReading(path);
        string? kind = KindOf(handle);
        if (kind != null) throw new InvalidDataException($"it is {kind}, not a regular file");
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) throw new InvalidDataException($"it is {length} bytes, more than the {maxBytes} any such file holds");

        if (buffer.Length < length + 1) buffer = new byte[Math.Min((long)maxBytes + 1, Math.Max(length + 1, 256))];
        int total = 0;
        long cap = Math.Min(buffer.Length, (long)maxBytes + 1);
        while (total < cap)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(total, (int)(cap - total)), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new InvalidDataException($"it holds more than the {maxBytes} bytes any such file holds");
        return total;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: the folder holds the old file or the new one
    /// at every instant, never half of one. A failure removes the temporary file and throws.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = TempPath(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception) { /* the write already failed; a leftover is removed at the next start */ }
            throw;
        }
        FlushFolder(dir);
    }

    /// <summary>
    /// Deletes temporary files of <paramref name="path"/> left by writes that a kill cut off (any process id);
    /// returns how many there were. The finished file is never one of them.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir == null || !Directory.Exists(dir)) return 0;
        int removed = 0;
        string prefix = Path.GetFileName(path) + ".";
        foreach (var file in Directory.EnumerateFiles(dir, prefix + "*" + TempSuffix))
        {
            string name = Path.GetFileName(file);
            ReadOnlySpan<char> pid = name.AsSpan(prefix.Length, name.Length - prefix.Length - TempSuffix.Length);
            if (pid.Length == 0 || !int.TryParse(pid, System.Globalization.NumberStyles.None, null, out _)) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>Moves a damaged file (or whatever sits under its name) to <c>path.corrupt-yyyyMMdd-HHmmss</c>; returns the new path.</summary>
    public static string SetAside(string path, DateTime utcNow)
    {
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null)
        {
            string stem = $"{path}.corrupt-{utcNow:yyyyMMdd-HHmmss}";
            for (int n = 1; ; n++)
            {
                string target = n == 1 ? stem : $"{stem}-{n}";
                if (File.Exists(target) || Directory.Exists(target)) continue;
                Directory.Move(path, target);
                return target;
            }
        }
        return AtomicFile.MoveAside(path, utcNow);
    }

    // ---- the platform ----

    private static SafeFileHandle OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Non-blocking: a pipe put in the file's place opens at once instead of waiting for a writer that
        // never comes; the type check below then refuses it. The flag changes nothing for a regular file.
        int fd = OpenFd(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2 /* ENOENT */) throw new FileNotFoundException("The file is gone.", path);
            throw new IOException($"it cannot be opened (error {errno})");
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>What the open file is when it is not a regular file ("a pipe", "a device"…), or null.</summary>
    private static string? KindOf(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return null; // elsewhere the bounded read is the guard
        Span<byte> stx = stackalloc byte[256];
        int rc;
        try
        {
            rc = Statx((int)handle.DangerousGetHandle(), "", EmptyPath, 0x7ff /* basic stats */, ref MemoryMarshal.GetReference(stx));
        }
        catch (EntryPointNotFoundException)
        {
            return null; // an old C library: the bounded read still stops a device that never ends
        }
        if (rc != 0) return null;
        int type = BitConverter.ToUInt16(stx[28..30]) & 0xF000; // stx_mode
        return type switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a pipe",
            0xC000 => "a socket",
            0x2000 or 0x6000 => "a device",
            _ => "not a file",
        };
    }

    private static void FlushFolder(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = OpenFd(dir, ReadOnly | CloseOnExec);
            if (fd < 0) return;
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the file itself was flushed, which is what matters for a kill.
        }
    }

    // Open flags and statx flags with the same values on every Linux architecture we ship to.
    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenFd(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
