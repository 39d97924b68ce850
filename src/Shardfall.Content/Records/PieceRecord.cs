using System.Text.Json.Serialization;
using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>
/// One typed course piece of a segment, chosen by its "kind". Every field is optional in the reader so that
/// validation can report every missing one at once; <see cref="Validate"/> says what each kind needs.
/// A new kind is one record type here (listed in <see cref="PieceKinds"/>) plus one assembler method.
/// </summary>
[JsonConverter(typeof(PieceRecordConverter))]
public abstract class PieceRecord
{
    public string? Kind { get; set; }

    /// <summary>Reports every problem of this piece; <paramref name="path"/> is its JSON path.</summary>
    internal abstract void Validate(ContentChecker check, string path);
}
