using System.CommandLine;

namespace Shardfall.App;

/// <summary>
/// Command line of the game. Without options it opens the window and plays; <c>--headless</c> runs the
/// same frame loop with no window, no audio and a fixed frame time. Either way it ends by printing one
/// JSON summary line on standard output (log lines go to standard error).
/// Exit codes: 0 done, 1 the run failed, 2 bad command line or invalid content, 3 no display for a window.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio, with a fixed frame time." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after this many seconds of real (headless: simulated) time." };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the game's random numbers.", DefaultValueFactory = _ => 1UL };
        var saveDir = new Option<string?>("--save-dir") { Description = "Folder of the saved progress (default: $XDG_DATA_HOME/shardfall)." };
        var script = new Option<string?>("--script") { Description = "Play recorded input from this file." };
        var record = new Option<string?>("--record") { Description = "Record the input of this run into this file." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to this path (window runs)." };
        var scene = new Option<string>("--scene") { Description = "Game (default), Toon (the toon environment) or Demo (the physics demo).", DefaultValueFactory = _ => "Game" };
        var contentDir = new Option<string?>("--content") { Description = "Folder of the designer data (default: content/ beside the game)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "The built-in bot plays, touching the screen like a player." };
        var checkContent = new Option<bool>("--check-content") { Description = "Validate the designer data and exit: 0 when valid, 2 with every error otherwise." };

        var root = new RootCommand("Shardfall: roll a fragile item down the course without breaking it.")
        {
            headless, frames, seconds, seed, saveDir, script, record, screenshot, scene, contentDir, checkContent, autoplay,
        };

        root.SetAction(parsed =>
        {
            var options = new RunOptions
            {
                Headless = parsed.GetValue(headless),
                Frames = parsed.GetValue(frames),
                Seconds = parsed.GetValue(seconds),
                Seed = parsed.GetValue(seed),
                SaveDir = parsed.GetValue(saveDir),
                ScriptPath = parsed.GetValue(script),
                RecordPath = parsed.GetValue(record),
                ScreenshotPath = parsed.GetValue(screenshot),
                Scene = parsed.GetValue(scene) ?? "Game",
                ContentDir = parsed.GetValue(contentDir),
                CheckContent = parsed.GetValue(checkContent),
                Autoplay = parsed.GetValue(autoplay),
            };
            string? problem = options.Validate();
            if (problem != null)
            {
                Console.Error.WriteLine($"shardfall: {problem}");
                return 2;
            }
            return options.CheckContent ? CheckContent(options.ContentDir) : GameRunner.Run(options);
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) Console.Error.WriteLine($"shardfall: {e.Message}");
            Console.Error.WriteLine("shardfall: see --help");
            return 2;
        }
        return result.Invoke();
    }

    private static int CheckContent(string? dir)
    {
        try
        {
            var path = Content.ContentPaths.Find(dir);
            var errors = Content.Loading.ContentGate.Check(path);
            if (errors.Count == 0)
            {
                Console.Out.WriteLine($"content ok: {path}");
                return 0;
            }
            foreach (var e in errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine($"shardfall: {errors.Count} problem{(errors.Count == 1 ? "" : "s")} in the content at {path}");
            return 2;
        }
        catch (Content.ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }
}
