namespace Shardfall.Editor.Model;

/// <summary>
/// Reads a designer file with a bound, and writes a whole file or nothing: a new file beside the old one,
/// flushed to disk, then renamed over it.
/// </summary>
public static class AtomicFile
{
    /// <summary>Far more than any segment or catalogue; a file past it is not a designer's.</summary>
    public const long MaxBytes = 16 << 20;

    /// <summary>
    /// The bytes of a file of at most <see cref="MaxBytes"/>, read in pieces up to that bound: a link to a
    /// device that never ends (/dev/zero reports a length of 0) is refused after the bound, not read for ever.
    /// </summary>
    /// <exception cref="EditorException">when the file is larger than the bound or is no file.</exception>
    public static byte[] ReadBounded(string path)
    {
        if (Directory.Exists(path)) throw new EditorException($"{path}: a folder, not a file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (copy.Length + read > MaxBytes) throw new EditorException($"{path}: more than the {MaxBytes} bytes a content file may have");
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }

    public static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".saving-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
