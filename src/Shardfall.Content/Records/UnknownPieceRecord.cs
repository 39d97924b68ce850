using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>A piece whose "kind" is missing or not one the game knows; the reader keeps it only to report it.</summary>
public sealed class UnknownPieceRecord : PieceRecord
{
    internal override void Validate(ContentChecker check, string path)
    {
        if (Kind == null) check.Error(path + ".kind", "missing required field 'kind' (expected one of: " + PieceKinds.Names + ")");
        else check.Error(path + ".kind", $"unknown kind '{Kind}' (expected one of: {PieceKinds.Names})");
    }
}
