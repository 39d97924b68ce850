using System.Text.Json.Serialization;

namespace Shardfall.Content.Look;

/// <summary>
/// content/look.json as written: the environments (sky, fog, light) by name and the feedback cues (the sound,
/// shake, punch and flash of each moment of the game) by name. Values left out keep what the game ships.
/// </summary>
public sealed record LookFileRecord
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }
    public Dictionary<string, EnvironmentRecord?>? Environments { get; set; }
    public Dictionary<string, CueRecord?>? Feedback { get; set; }
}
