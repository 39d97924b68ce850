using System.Text.Json.Serialization;
using Shardfall.Content.Loading;

namespace Shardfall.Content.Tuning;

/// <summary>The "bolt" section of content/tuning.json; optional until its values are filled in.</summary>
public sealed record BoltTuning
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }

    internal void Validate(ContentChecker check, string path) { }
}
