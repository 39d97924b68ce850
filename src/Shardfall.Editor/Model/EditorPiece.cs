using Shardfall.Content.Records;

namespace Shardfall.Editor.Model;

/// <summary>
/// One piece of the segment being edited: the content layer's own record, and an id that stays with the piece
/// while it is moved, copied away from, or deleted and brought back by an undo.
/// </summary>
public sealed record EditorPiece(int Id, PieceRecord Record)
{
    public string Kind => Record.Kind ?? "";
}
