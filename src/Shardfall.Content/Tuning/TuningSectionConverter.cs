using System.Text.Json;
using System.Text.Json.Serialization;
using Shardfall.Content.Loading;

namespace Shardfall.Content.Tuning;

/// <summary>
/// Reads a tuning section by its declarations, with the content files' rules: a field the section does not
/// declare, a field given twice or a value of the wrong kind is an error naming the field, worded, placed and
/// pathed as the serializer words them for every other content file.
/// </summary>
internal sealed class TuningSectionConverter<TSection, T> : JsonConverter<TSection> where TSection : TuningSection<T>, new() where T : class
{
    private const string NotesName = "_notes";

    public override TSection Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"The JSON value could not be converted to {typeof(TSection)}.");
        var section = new TSection();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            bool notes = name == NotesName;
            var value = notes ? null : section.Find(name);
            if (!notes && value == null)
                throw new NestedJsonException($"The JSON property '{name}' could not be mapped to any .NET member contained in type '{typeof(TSection)}'.", At(name));
            try
            {
                reader.Read();
                if (!seen.Add(name))
                    throw new NestedJsonException($"Duplicate property '{name}' encountered during deserialization of type '{typeof(TSection)}'.", At(name));
                if (notes) section.Notes = reader.TokenType switch
                {
                    JsonTokenType.Null => null,
                    JsonTokenType.String => reader.GetString(),
                    _ => throw new JsonException($"The JSON value could not be converted to {typeof(string)}."),
                };
                else if (value!.Read(ref reader) is { } given) section.Give(name, given);
            }
            catch (JsonException e) when (e is not NestedJsonException)
            {
                throw new NestedJsonException(e.Message, At(name));
            }
        }
        return section;
    }

    /// <summary>The field's path inside the section, spelt as the serializer spells it (odd names in brackets).</summary>
    private static string At(string name) =>
        name.AsSpan().IndexOfAny("$ .'/\"[]()\t\n\r\f\b\\\u0085\u2028\u2029") >= 0 ? $"$['{name}']" : "$." + name;

    public override void Write(Utf8JsonWriter writer, TSection section, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        if (section.Notes != null) writer.WriteString(NotesName, section.Notes);
        foreach (var value in section.Values)
        {
            if (section.Given(value.Name) is not { } given) continue;
            writer.WritePropertyName(value.Name);
            value.Write(writer, given);
        }
        writer.WriteEndObject();
    }
}
