using System.Collections.Immutable;
using System.Text.Json;
using System.Text.Json.Nodes;
using Shardfall.Content.Records;

namespace Shardfall.Editor.Model;

/// <summary>
/// The whole segment at one moment of the edit. A state is never changed once made: every command builds a new
/// one, so undo and redo only swap states, and "unsaved" is simply "not the state last written".
/// </summary>
public sealed class SegmentState
{
    private readonly SegmentRecord _header;

    public SegmentState(SegmentRecord header, ImmutableArray<EditorPiece> pieces)
    {
        _header = new SegmentRecord { Name = header.Name, Length = header.Length, SpawnPoint = header.SpawnPoint?.ToArray() };
        Pieces = pieces;
    }

    public string? Name => _header.Name;
    public float? Length => _header.Length;
    public IReadOnlyList<float>? SpawnPoint => _header.SpawnPoint;
    public ImmutableArray<EditorPiece> Pieces { get; }

    public int IndexOf(int id)
    {
        for (int i = 0; i < Pieces.Length; i++)
            if (Pieces[i].Id == id) return i;
        return -1;
    }

    public EditorPiece? Find(int id) => IndexOf(id) is var i and >= 0 ? Pieces[i] : null;

    public SegmentState WithPieces(ImmutableArray<EditorPiece> pieces) => new(_header, pieces);

    /// <summary>A fresh record of the whole segment (the content layer's own), safe to hand to its checker and writer.</summary>
    public SegmentRecord ToRecord() => new()
    {
        Name = _header.Name,
        Length = _header.Length,
        SpawnPoint = _header.SpawnPoint?.ToArray(),
        Pieces = Pieces.Select(p => (PieceRecord?)p.Record).ToList(),
    };

    /// <summary>The segment's own fields (name, length, spawnPoint) as a tree, without the pieces.</summary>
    public JsonObject HeaderNode()
    {
        var node = (JsonObject)JsonSerializer.SerializeToNode(_header, ContentJsonContext.Default.SegmentRecord)!;
        node.Remove("pieces");
        return node;
    }

    /// <summary>This state with the segment's own fields read from <paramref name="header"/>.</summary>
    /// <exception cref="EditorException">when a field holds the wrong type of value.</exception>
    public SegmentState WithHeader(JsonObject header)
    {
        if (header.ContainsKey("pieces")) throw new EditorException("the pieces are edited one by one, not as a field of the segment");
        try
        {
            var record = header.Deserialize(ContentJsonContext.Default.SegmentRecord) ?? throw new EditorException("expected the segment's fields");
            return new SegmentState(record, Pieces);
        }
        catch (JsonException e)
        {
            throw new EditorException(PieceJson.Explain(e));
        }
    }
}
