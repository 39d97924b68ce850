namespace Shardfall.Engine.Storage;

/// <summary>
/// A file the game refused to read, and why in the player's or designer's words: "it is a named pipe (FIFO),
/// not a regular file", "it is 5368709120 bytes, more than the 1048576 a file of this kind may have". An
/// <see cref="IOException"/>, so code that already copes with unreadable files copes with these too.
/// </summary>
public sealed class UnsafeFileException(string path, string reason) : IOException(reason)
{
    /// <summary>The path that was asked for.</summary>
    public string FilePath { get; } = path;

    /// <summary>Why it was refused (also the message).</summary>
    public string Reason { get; } = reason;
}
