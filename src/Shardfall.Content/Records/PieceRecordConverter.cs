using System.Text.Json;
using System.Text.Json.Serialization;

namespace Shardfall.Content.Records;

/// <summary>
/// Reads a piece by looking ahead for its "kind" (anywhere in the object), then reading the object as that
/// kind's record. An unknown or missing kind is kept as an <see cref="UnknownPieceRecord"/> so validation
/// reports it beside every other problem instead of stopping the file.
/// </summary>
public sealed class PieceRecordConverter : JsonConverter<PieceRecord>
{
    public override PieceRecord? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected a piece object");
        string? kind = PeekKind(reader);
        var type = PieceKinds.Find(kind);
        if (type == null)
        {
            reader.Skip();
            return new UnknownPieceRecord { Kind = kind };
        }
        try
        {
            return (PieceRecord?)JsonSerializer.Deserialize(ref reader, options.GetTypeInfo(type));
        }
        catch (JsonException e)
        {
            throw new PieceJsonException(e);
        }
    }

    public override void Write(Utf8JsonWriter writer, PieceRecord value, JsonSerializerOptions options)
    {
        JsonSerializer.Serialize(writer, value, options.GetTypeInfo(value.GetType()));
    }

    private static string? PeekKind(Utf8JsonReader probe)
    {
        int depth = probe.CurrentDepth;
        while (probe.Read())
        {
            if (probe.TokenType == JsonTokenType.EndObject && probe.CurrentDepth == depth) return null;
            if (probe.TokenType != JsonTokenType.PropertyName) continue;
            bool isKind = probe.ValueTextEquals("kind");
            probe.Read();
            if (isKind) return probe.TokenType == JsonTokenType.String ? probe.GetString() : null;
            probe.Skip();
        }
        return null;
    }
}
