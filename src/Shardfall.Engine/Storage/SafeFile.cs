using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Shardfall.Engine.Storage;

/// <summary>
/// The one way the game reads a file it did not just write: saves, settings, content, scripts and the font.
/// <para>
/// A path can name anything: a link to <c>/dev/zero</c> (whose length reads as 0 and which never ends), a FIFO
/// (opening it waits for a writer for ever), a folder, a file of gigabytes, a link to nothing. So the file is
/// opened without waiting (non-blocking), and the opened handle, not the name, is asked what it is and how long
/// it is: only a regular file within <c>maxBytes</c> is read, and never more than <c>maxBytes</c> of it even if
/// it grows while being read. Anything else throws <see cref="UnsafeFileException"/> naming what it is. With a
/// <c>within</c> folder (the content folder) a path whose links lead outside that folder is refused too.
/// </para>
/// A missing file throws <see cref="FileNotFoundException"/>, as <see cref="File.ReadAllBytes"/> does.
/// </summary>
public static partial class SafeFile
{
    /// <summary>The whole of a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="UnsafeFileException">when it is not a regular file, too large, a dangling link, or leads out of <paramref name="within"/>.</exception>
    /// <exception cref="FileNotFoundException">when there is nothing at <paramref name="path"/>.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes, string? within = null)
    {
        var buffer = Array.Empty<byte>();
        int total = ReadInto(path, maxBytes, ref buffer, within);
        if (total != buffer.Length) Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary><see cref="ReadAllBytes"/> as UTF-8 text (a byte-order mark is dropped).</summary>
    public static string ReadAllText(string path, long maxBytes, string? within = null)
    {
        var bytes = ReadAllBytes(path, maxBytes, within);
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// <see cref="ReadAllBytes"/> into a buffer the caller keeps (grown when too small), for files read again and
    /// again without allocating; returns the byte count.
    /// </summary>
    public static int ReadInto(string path, long maxBytes, ref byte[] buffer, string? within = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        string full = Path.GetFullPath(path);
        CheckEntry(full);
        if (within != null) CheckWithin(full, within);
        using var handle = Open(full);
        return ReadInto(handle, full, maxBytes, ref buffer);
    }

    /// <summary>What the name itself is, before anything is opened: missing, a link to nothing, a folder.</summary>
    private static void CheckEntry(string full)
    {
        var info = new FileInfo(full);
        if (info.LinkTarget is { } link)
        {
            FileSystemInfo? target;
            try
            {
                target = info.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException)
            {
                throw new UnsafeFileException(full, $"it is a link ('{link}') that leads round in a circle");
            }
            if (target == null || !(File.Exists(target.FullName) || Directory.Exists(target.FullName)))
                throw new UnsafeFileException(full, $"it is a link to '{link}', which does not exist");
        }
        else if (!info.Exists && !Directory.Exists(full))
        {
            throw new FileNotFoundException($"Could not find file '{full}'.", full);
        }
        if (Directory.Exists(full)) throw new UnsafeFileException(full, "it is a folder, not a file");
    }

    /// <summary>Refuses a path that, with every link on the way resolved, is not inside <paramref name="within"/>.</summary>
    private static void CheckWithin(string full, string within)
    {
        string root = RealPath(Path.GetFullPath(within)) ?? Path.GetFullPath(within);
        string real = RealPath(full) ?? full;
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!real.StartsWith(prefix, comparison))
            throw new UnsafeFileException(full, $"it is a link that leads out of the folder '{root}' (to '{real}')");
    }

    private static SafeFileHandle Open(string full)
    {
        if (!OperatingSystem.IsLinux()) return File.OpenHandle(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Non-blocking, so a FIFO with no writer opens at once instead of waiting; no controlling terminal from a tty.
        int fd = OpenNative(full, O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                ENOENT => new FileNotFoundException($"Could not find file '{full}'.", full),
                EACCES or EPERM => new UnauthorizedAccessException($"Access to the path '{full}' is denied."),
                ELOOP => new UnsafeFileException(full, "it is a link that leads round in a circle"),
                _ => new IOException($"'{full}' cannot be opened (error {errno})."),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (FileType(handle) is { } type && type != S_IFREG)
                throw new UnsafeFileException(full, $"it is {Describe(type)}{LinkNote(full)}, not a regular file");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads the open file into <paramref name="buffer"/> (grown when too small, never past <c>maxBytes + 1</c>) and
    /// returns the byte count.
    /// </summary>
    private static int ReadInto(SafeFileHandle handle, string full, long maxBytes, ref byte[] buffer)
    {
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes)
            throw new UnsafeFileException(full, $"it is {length} bytes, more than the {maxBytes} a file of this kind may have");
        if (buffer.Length < length) buffer = new byte[length];
        // The length said is only a hint (a file that grows, or one whose type could not be asked): read until the
        // end, but never past the bound.
        long cap = maxBytes + 1;
        long total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                    throw new UnsafeFileException(full, $"it holds more than the {maxBytes} bytes a file of this kind may have");
                Array.Resize(ref buffer, (int)Math.Min(Math.Max(4096, buffer.Length * 2L), cap));
            }
            int room = (int)Math.Min(buffer.Length - total, cap - total);
            int n;
            try
            {
                n = RandomAccess.Read(handle, buffer.AsSpan((int)total, room), total);
            }
            catch (IOException) when (total == 0 && length == 0)
            {
                // A pipe with no writer, read without waiting: nothing there.
                n = 0;
            }
            if (n <= 0) break;
            total += n;
        }
        if (total > maxBytes)
            throw new UnsafeFileException(full, $"it holds more than the {maxBytes} bytes a file of this kind may have");
        return (int)total;
    }

    private static string LinkNote(string full) =>
        new FileInfo(full).LinkTarget is { } link ? $" (a link to '{link}')" : "";

    private static string Describe(int type) => type switch
    {
        S_IFIFO => "a named pipe (FIFO)",
        S_IFCHR => "a character device",
        S_IFBLK => "a block device",
        S_IFSOCK => "a socket",
        S_IFDIR => "a folder",
        _ => $"a special file (type {type:x})",
    };

    // ---- what the handle is (Linux: statx on the open descriptor, the same layout on every architecture) ----

    private const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int ENOENT = 2, EPERM = 1, EACCES = 13, ELOOP = 40;
    private const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;
    private const int AT_EMPTY_PATH = 0x1000, STATX_TYPE = 0x1;

    /// <summary>The file type bits of the open file, or null when the system cannot say (then the bounded read still protects).</summary>
    private static unsafe int? FileType(SafeFileHandle handle)
    {
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE, buffer) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        ushort mode = *(ushort*)(buffer + 28); // stx_mode
        return mode & S_IFMT;
    }

    /// <summary>The path with every link resolved, or null when it cannot be (missing, or not a Unix system).</summary>
    internal static string? RealPath(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try { return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? Path.GetFullPath(path); }
            catch (IOException) { return null; }
        }
        try
        {
            nint p = RealPathNative(path, 0);
            if (p == 0) return null;
            try { return Marshal.PtrToStringUTF8(p); }
            finally { Free(p); }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint RealPathNative(string path, nint resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(nint p);
}
