using Shardfall.Content.Scenes;

namespace Shardfall.App;

/// <summary>What the command line asked for (the session's own options, and how the App runs it).</summary>
public sealed class RunOptions : SessionOptions
{
    public bool Headless { get; init; }
    /// <summary>Frames per second of a headless run (default 60): the game must play the same at any rate.</summary>
    public double? FrameHz { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public ulong Seed { get; init; } = 1;
    public string? ScriptPath { get; init; }
    public string? RecordPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool CheckContent { get; init; }
    /// <summary>The built-in bot plays (it touches the screen like a player).</summary>
    public bool Autoplay { get; init; }
    /// <summary>With <see cref="Autoplay"/>: the bot steers into every obstacle and unfavourable gate (a level must be losable).</summary>
    public bool Reckless { get; init; }

    /// <summary>
    /// Tools and tests: runs once the game is set up on its runtime, before the first frame (a soak runner
    /// reads the log afterwards; a test adds a component that throws).
    /// </summary>
    public Action<Engine.Hosting.Runtime>? AfterStart { get; init; }
    /// <summary>The fixed measurement: the bot plays the heaviest level once and one JSON line reports the figures.</summary>
    public bool Bench { get; init; }

    /// <summary>A one-line problem with the options, or null when they make sense together.</summary>
    public string? Validate()
    {
        if (Frames is < 0) return "--frames must be 0 or more.";
        if (FrameHz is { } hz && (!double.IsFinite(hz) || hz < 1 || hz > 1000)) return "--frame-hz must be a number from 1 to 1000.";
        if (FrameHz != null && !Headless) return "--frame-hz sets the frame rate of a headless run; add --headless (a window runs at its own rate).";
        if (Seconds is { } s && (!double.IsFinite(s) || s < 0)) return "--seconds must be a finite number of 0 or more.";
        if (Bench && (ScriptPath != null || RecordPath != null || Frames != null || Seconds != null))
            return "--bench plays one fixed level with the bot; it takes no --script, --record, --frames or --seconds.";
        if (Headless && !CheckContent && !Bench && Frames == null && Seconds == null) return "--headless needs --frames or --seconds, or it would run forever.";
        if (Scene is not ("Game" or "Toon" or "Demo")) return $"--scene must be Game, Toon or Demo, not '{Scene}'.";
        if (Level is < 1) return "--level must be 1 or more (entry 0 of the catalogue is never played).";
        if (Headless && ScreenshotPath != null) return "--screenshot photographs the window, and a --headless run draws nothing; drop one of them.";
        if (Reckless && !Autoplay) return "--reckless changes how the --autoplay bot steers; add --autoplay.";
        if (Autoplay && ScriptPath != null) return "--autoplay and --script both give the input; choose one.";
        if (ScriptPath != null && !File.Exists(ScriptPath) && !Directory.Exists(ScriptPath)) return $"--script: no file '{ScriptPath}'.";
        return null;
    }
}
