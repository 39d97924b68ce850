using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Shardfall.Content.Records;

namespace Shardfall.Editor.Model;

/// <summary>
/// The content layer's records as JSON trees, through its own generated readers and writers: an edit is made on
/// the tree and read back into a record, so the record's own types decide what a field may hold.
/// </summary>
public static class PieceJson
{
    public static JsonObject ToNode(PieceRecord piece) =>
        (JsonObject)JsonSerializer.SerializeToNode(piece, ContentJsonContext.Default.PieceRecord)!;

    /// <summary>The piece <paramref name="node"/> describes.</summary>
    /// <exception cref="EditorException">when a field holds the wrong type of value, or the kind is unknown.</exception>
    public static PieceRecord FromNode(JsonObject node)
    {
        try
        {
            var piece = node.Deserialize(ContentJsonContext.Default.PieceRecord);
            if (piece is null or UnknownPieceRecord)
                throw new EditorException($"unknown kind '{piece?.Kind}' (expected one of: {PieceKinds.Names})");
            return piece;
        }
        catch (JsonException e)
        {
            throw new EditorException(Explain(e));
        }
    }

    public static PieceRecord Clone(PieceRecord piece) => FromNode(ToNode(piece));

    /// <summary>The JSON names and types of the fields of a kind, in the record's order ("kind" first).</summary>
    public static IReadOnlyList<JsonPropertyInfo> Fields(Type record)
    {
        var info = ContentJsonContext.Default.GetTypeInfo(record) ?? throw new ArgumentException($"{record.Name} is not a content record");
        var fields = new List<JsonPropertyInfo>(info.Properties);
        // The writer lists a record's own fields before the ones it inherits; designers read the kind first,
        // then where the piece stands.
        fields.Sort((a, b) => Rank(a.Name).CompareTo(Rank(b.Name)));
        return fields;
    }

    private static int Rank(string name) => name switch { "kind" => 0, "type" => 1, "position" => 2, _ => 3 };

    /// <summary><paramref name="node"/> with "kind", "type" and "position" first, the way the shipped files begin a piece.</summary>
    public static JsonObject Ordered(JsonObject node)
    {
        var ordered = new JsonObject();
        var keys = node.Select(p => p.Key).OrderBy(Rank).ToList();   // a stable sort keeps the rest in order
        foreach (var key in keys)
        {
            var value = node[key];
            node.Remove(key);
            ordered[key] = value;
        }
        return ordered;
    }

    internal static string Explain(JsonException e)
    {
        var inner = e is PieceJsonException p ? p.InnerPath : e.Path;
        string message = e.Message;
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        if (message.StartsWith("The JSON value could not be converted to ", StringComparison.Ordinal))
        {
            string type = message["The JSON value could not be converted to ".Length..].TrimEnd('.');
            message = type switch
            {
                var t when t.Contains("System.Single[]") => "expected [x, y, z]",
                var t when t.Contains("System.Single") => "expected a number",
                var t when t.Contains("System.Int32[]") => "expected an array of whole numbers",
                var t when t.Contains("System.Int32") => "expected a whole number",
                var t when t.Contains("System.Boolean") => "expected true or false",
                var t when t.Contains("System.String[]") => "expected an array of texts in quotes",
                var t when t.Contains("System.String") => "expected a text in quotes",
                _ => "expected another shape of value",
            };
        }
        else if (message.Contains("could not be mapped", StringComparison.Ordinal)) message = "this kind has no such field";
        return inner is { Length: > 1 } ? $"{inner}: {message}" : message;
    }
}
