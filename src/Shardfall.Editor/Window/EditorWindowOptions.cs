namespace Shardfall.Editor.Window;

/// <summary>How the window is opened: a play-test runner, and for screenshots a frame limit, a picture and commands to run first.</summary>
public sealed class EditorWindowOptions
{
    /// <summary>Plays the level in the real game until Esc or the window's close; given by the App, which owns the game.</summary>
    public Action<PlaytestContent>? Playtest { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Editor console commands run before the first frame (see <see cref="EditorConsole"/>).</summary>
    public IReadOnlyList<string> Commands { get; init; } = [];
    /// <summary>A TrueType font for the panels (the game's own), or null for ImGui's.</summary>
    public string? FontFile { get; init; }
    /// <summary>Runs after every frame of the editor (tools and tests: press a key, look at the camera).</summary>
    public Action<EditorWindow>? AfterFrame { get; init; }
}
