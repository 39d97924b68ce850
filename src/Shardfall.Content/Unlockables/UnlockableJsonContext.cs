using System.Text.Json.Serialization;

namespace Shardfall.Content.Unlockables;

/// <summary>The generated reader of unlockables.json, with the same rules as the other content files.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    AllowDuplicateProperties = false,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    WriteIndented = true)]
[JsonSerializable(typeof(UnlockableCatalogueRecord))]
public sealed partial class UnlockableJsonContext : JsonSerializerContext
{
}
