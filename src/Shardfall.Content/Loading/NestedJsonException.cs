using System.Text.Json;

namespace Shardfall.Content.Loading;

/// <summary>
/// A read error inside a value that a converter of ours reads by itself (a piece, a tuning section). The
/// serializer fills <see cref="JsonException.Path"/> with the value's own path and line; the part of the path
/// inside the value and, when it was read apart, the offset within it are kept here.
/// </summary>
public class NestedJsonException : JsonException
{
    /// <summary>A read error <paramref name="inner"/> of a value read apart, its path and offset counted from the value.</summary>
    public NestedJsonException(JsonException inner) : base(inner.Message, inner)
    {
        InnerPath = inner.Path;
        InnerLine = inner.LineNumber;
        InnerPosition = inner.BytePositionInLine;
    }

    /// <summary>
    /// A read error <paramref name="message"/> at <paramref name="innerPath"/> ("$.slipForse") inside the value,
    /// found with the serializer's own reader, whose line and position stand as they are.
    /// </summary>
    public NestedJsonException(string message, string innerPath) : base(message)
    {
        InnerPath = innerPath;
    }

    /// <summary>The path inside the value, starting at "$".</summary>
    public string? InnerPath { get; }
    /// <summary>The line inside the value, when it was read apart.</summary>
    public long? InnerLine { get; }
    /// <summary>The position inside the value's line, when it was read apart.</summary>
    public long? InnerPosition { get; }
}
