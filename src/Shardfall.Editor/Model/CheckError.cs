namespace Shardfall.Editor.Model;

/// <summary>
/// One problem the content check found in the edited segment, placed where the designer sees it: beside the
/// piece (<see cref="Piece"/>, its place in the list, or null for the segment's own fields) and the field
/// (<see cref="Field"/>, e.g. "width", "position[1]", "gates[0].value"; empty for the piece as a whole).
/// </summary>
public sealed record CheckError(int? Piece, string Field, string Message, string Line);
