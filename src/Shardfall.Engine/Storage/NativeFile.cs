using System.Runtime.InteropServices;

namespace Shardfall.Engine.Storage;

/// <summary>
/// The few file calls a save or an analytics line needs, made straight to the C library on Linux so that writing
/// in the middle of a session makes no garbage (no stream, handle or full-path strings per write). Everywhere
/// else <see cref="Available"/> is false and the callers use the ordinary file classes. A failed call throws
/// an <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/> when permission is refused), as
/// those classes do.
/// </summary>
internal static partial class NativeFile
{
    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_TRUNC = 0x200, O_APPEND = 0x400, O_CLOEXEC = 0x80000, O_DIRECTORY = 0x10000;
    private const int EINTR = 4, EACCES = 13, EPERM = 1, EROFS = 30;
    // rw for everyone, less the umask: what the file classes create files with.
    private const int NewFileMode = 0x1B6;
    private const int FolderMode = 0x1FF; // rwxrwxrwx before the umask, as .NET makes folders

    private static int s_state; // 0 unknown, 1 works, -1 not here

    /// <summary>True on Linux with a C library to call.</summary>
    public static bool Available
    {
        get
        {
            if (s_state == 0)
            {
                s_state = -1;
                if (OperatingSystem.IsLinux())
                {
                    // An empty name is refused by both; each call is bound here, so its first real use (a save in play) makes no garbage.
                    try { _ = Access("/", 0); _ = MakeFolder("", FolderMode); s_state = 1; }
                    catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
                }
            }
            return s_state > 0;
        }
    }

    /// <summary>True when <paramref name="path"/> names something (a file, a folder).</summary>
    public static bool Exists(string path) => Access(path, 0) == 0;

    /// <summary>True when <paramref name="path"/> names something that is not a folder, as File.Exists says.</summary>
    public static bool FileExists(string path)
    {
        if (Access(path, 0) != 0) return false;
        int fd = Open(path, O_DIRECTORY | O_CLOEXEC, 0);
        if (fd < 0) return true;
        _ = Close(fd);
        return false;
    }

    /// <summary>Makes <paramref name="path"/> hold exactly <paramref name="bytes"/>, flushed to the disk when <paramref name="flushToDisk"/>.</summary>
    public static void WriteAll(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        int fd = OpenChecked(path, O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC);
        try
        {
            WriteChecked(fd, path, bytes);
            if (flushToDisk && Fsync(fd) != 0) throw Failure("flush", path);
        }
        finally
        {
            _ = Close(fd);
        }
    }

    /// <summary>Adds <paramref name="bytes"/> at the end of <paramref name="path"/>, made when missing.</summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        int fd = OpenChecked(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC);
        try
        {
            WriteChecked(fd, path, bytes);
        }
        finally
        {
            _ = Close(fd);
        }
    }

    /// <summary>
    /// Makes the folder <paramref name="path"/> in a folder that is already there, as Directory.CreateDirectory would
    /// (same permissions), without its garbage; false when it could not (a missing parent, no right to).
    /// </summary>
    public static bool TryMakeFolder(string path) => MakeFolder(path, FolderMode) == 0;

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/>, replacing what <paramref name="to"/> named.</summary>
    public static void Move(string from, string to)
    {
        if (Rename(from, to) != 0) throw Failure("rename", from);
    }

    private static int OpenChecked(string path, int flags)
    {
        while (true)
        {
            int fd = Open(path, flags, NewFileMode);
            if (fd >= 0) return fd;
            if (Marshal.GetLastPInvokeError() != EINTR) throw Failure("open", path);
        }
    }

    private static unsafe void WriteChecked(int fd, string path, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* start = bytes)
        {
            int done = 0;
            while (done < bytes.Length)
            {
                nint n = Write(fd, start + done, (nuint)(bytes.Length - done));
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == EINTR) continue;
                    throw Failure("write", path);
                }
                done += (int)n;
            }
        }
    }

    private static Exception Failure(string what, string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        string message = $"Could not {what} '{path}': {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno}).";
        return errno is EACCES or EPERM or EROFS ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Rename(string from, string to);

    [LibraryImport("libc", EntryPoint = "mkdir", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeFolder(string path, int mode);

    [LibraryImport("libc", EntryPoint = "access", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);
}
