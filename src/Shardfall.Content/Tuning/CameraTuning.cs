using System.Text.Json.Serialization;
using Shardfall.Content.Loading;

namespace Shardfall.Content.Tuning;

/// <summary>The "camera" section of content/tuning.json; optional until its values are filled in.</summary>
public sealed record CameraTuning
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }

    internal void Validate(ContentChecker check, string path) { }
}
