using System.Text.Json;
using System.Text.Json.Serialization;

namespace Shardfall.Engine.Storage;

/// <summary>What the preferences file holds on disk: <c>{ "version": 1, "values": { "key": 3, … } }</c>.</summary>
internal sealed class PreferenceFileData
{
    [JsonPropertyName("version")] public int Version { get; set; }
    [JsonPropertyName("values")] public SortedDictionary<string, int> Values { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>
/// The file as read back: values stay raw so one bad entry can be dropped without losing the rest, and the
/// version is checked before anything is trusted.
/// </summary>
internal sealed class PreferenceFileRaw
{
    [JsonPropertyName("version")] public JsonElement Version { get; set; }
    [JsonPropertyName("values")] public Dictionary<string, JsonElement>? Values { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PreferenceFileData))]
[JsonSerializable(typeof(PreferenceFileRaw))]
internal sealed partial class PreferenceJsonContext : JsonSerializerContext;
