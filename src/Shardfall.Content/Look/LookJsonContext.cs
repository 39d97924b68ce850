using System.Text.Json.Serialization;

namespace Shardfall.Content.Look;

/// <summary>Generated reader of content/look.json, with the content files' rules: camelCase, comments, unknown fields are errors.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    WriteIndented = true)]
[JsonSerializable(typeof(LookFileRecord))]
internal sealed partial class LookJsonContext : JsonSerializerContext
{
}
