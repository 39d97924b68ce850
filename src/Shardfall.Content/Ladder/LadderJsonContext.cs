using System.Text.Json.Serialization;

namespace Shardfall.Content.Ladder;

/// <summary>Generated reader for the ladder: camelCase, comments and trailing commas allowed, unknown fields an error.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(LadderRecord))]
internal sealed partial class LadderJsonContext : JsonSerializerContext
{
}
