using System.Text.Json.Serialization;

namespace Shardfall.Content.Tuning;

/// <summary>Generated reader of content/tuning.json, with the content files' rules: camelCase, comments, unknown fields are errors.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    AllowDuplicateProperties = false,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    WriteIndented = true)]
[JsonSerializable(typeof(GameTuning))]
internal sealed partial class TuningJsonContext : JsonSerializerContext
{
}
