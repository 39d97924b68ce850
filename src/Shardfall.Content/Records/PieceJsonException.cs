using System.Text.Json;
using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>A read error inside one piece (see <see cref="NestedJsonException"/>).</summary>
public sealed class PieceJsonException : NestedJsonException
{
    public PieceJsonException(JsonException inner) : base(inner) { }
}
