namespace Shardfall.Content;

/// <summary>
/// The content cannot be played. <see cref="Errors"/> lists every problem found, each naming the file, the
/// JSON path and what was expected; <see cref="Exception.Message"/> is the same list, one per line.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<string> errors) : base(string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public ContentException(string error) : this([error]) { }

    public IReadOnlyList<string> Errors { get; }
}
