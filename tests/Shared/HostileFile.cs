using System.Runtime.InteropServices;

namespace Shardfall.Tests.Support;

/// <summary>
/// The things a path can name that are not a file the game wrote, made at a path for a test: each would hang or
/// exhaust memory in a reader that trusts the name (a link to /dev/zero reads for ever, a FIFO waits for a writer
/// for ever, a sparse file of gigabytes fills memory).
/// </summary>
internal static class HostileFile
{
    public const string DeviceLink = "a link to /dev/zero";
    public const string Fifo = "a FIFO";
    public const string Folder = "a folder";
    public const string Huge = "a 3 GB file";
    public const string DanglingLink = "a link to nothing";

    public static readonly string[] Kinds = [DeviceLink, Fifo, Folder, Huge, DanglingLink];

    /// <summary>A phrase the refusal names for each kind.</summary>
    public static string Reason(string kind) => kind switch
    {
        DeviceLink => "character device",
        Fifo => "named pipe (FIFO)",
        Folder => "folder",
        Huge => "bytes, more than the",
        DanglingLink => "which does not exist",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/> (which must not exist yet).</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case DeviceLink:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Fifo:
                if (MkFifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
                break;
            case Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "a folder with something in it");
                break;
            case Huge:
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(3L << 30); // sparse: no disk used
                break;
            case DanglingLink:
                File.CreateSymbolicLink(path, Path.Combine(Path.GetDirectoryName(path)!, "gone-" + Guid.NewGuid().ToString("N")));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
