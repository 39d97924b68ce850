using System.Text.Json.Serialization;

namespace Shardfall.Engine.Storage;

/// <summary>A window's place on the desktop: top-left corner and drawing-area size, in screen pixels.</summary>
public readonly record struct WindowPlace(
    [property: JsonPropertyName("x")] int X,
    [property: JsonPropertyName("y")] int Y,
    [property: JsonPropertyName("width")] int Width,
    [property: JsonPropertyName("height")] int Height);

/// <summary>What the settings file holds on disk.</summary>
internal sealed class SettingsFileData
{
    [JsonPropertyName("version")] public int Version { get; set; }
    [JsonPropertyName("masterVolume")] public float MasterVolume { get; set; } = 1f;
    [JsonPropertyName("muted")] public bool Muted { get; set; }
    [JsonPropertyName("fullscreen")] public bool Fullscreen { get; set; }
    [JsonPropertyName("vsync")] public bool Vsync { get; set; } = true;
    [JsonPropertyName("colorBlindPalette")] public bool ColorBlindPalette { get; set; }
    [JsonPropertyName("showGhosts")] public bool ShowGhosts { get; set; } = true;
    [JsonPropertyName("window")] public WindowPlace? Window { get; set; }
}
