using System.Diagnostics;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Rendering;

namespace Shardfall.App;

/// <summary>Builds the host the options ask for, plays, and prints the summary line.</summary>
public static class GameRunner
{
    /// <summary>
    /// An input script larger than this is refused: a recording of an hour of steering every frame is about 5 MB,
    /// and a script is read whole before the first frame.
    /// </summary>
    public const long MaxScriptBytes = 16L << 20;

    public static int Run(RunOptions options)
    {
        IInputSource? input = null;
        if (options.ScriptPath != null)
        {
            try
            {
                input = ScriptedInput.Parse(Engine.Storage.SafeFile.ReadAllText(options.ScriptPath, MaxScriptBytes), options.ScriptPath);
            }
            catch (Engine.Storage.UnsafeFileException e)
            {
                Console.Error.WriteLine($"shardfall: --script '{options.ScriptPath}' cannot be used: {e.Reason}.");
                return 2;
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"shardfall: {e.Message}");
                return 2;
            }
        }
        using var stop = StopSignals.Listen();
        return stop.Finish(options.Headless ? RunHeadless(options, input, stop) : WindowRunner.Run(options, input, stop));
    }

    /// <summary>With --record, a recorder around <paramref name="source"/>; otherwise null.</summary>
    internal static RecordingInput? WrapForRecording(RunOptions options, IInputSource source) =>
        options.RecordPath == null ? null : new RecordingInput(source);

    internal static void SaveRecording(RecordingInput recorder, string path)
    {
        try
        {
            File.WriteAllText(path, "# frame action args (replay with --script)\n" + recorder.Recording.ToText());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"shardfall: could not write the recording to '{path}': {e.Message}");
        }
    }

    private static int RunHeadless(RunOptions options, IInputSource? input, StopSignals stop)
    {
        using var host = new HeadlessHost(options.Seed, frameTime: 1.0 / (options.FrameHz ?? 1.0 / HeadlessHost.DefaultFrameTime));
        var runtime = host.Runtime;
        // A callback that throws stops the run (see CrashReport) instead of playing on from a half-done frame.
        runtime.RethrowExceptions = true;
        // Nothing is drawn: the steps that only make the picture stand still (the game plays the same).
        runtime.IsWatched = false;
        try
        {
            return Play(host.Loop, window: null, options, input, stop);
        }
        catch (Exception e)
        {
            return CrashReport.Handle(e, runtime, options, "headless");
        }
    }

    /// <summary>
    /// Plays a run in either host: the bot or the script as input (recorded with --record), the session, the turns
    /// of the loop until the frame or time limit, the end of the run (the close button, the game's quit, SIGTERM or
    /// SIGINT), then the screenshot, the saves and the summary line. <paramref name="window"/> is the window host of
    /// a window run (its settings, its screenshot, time limits in real seconds), null for a headless one (time
    /// limits in frames of game time).
    /// </summary>
    internal static int Play(HostLoop loop, GameHost? window, RunOptions options, IInputSource? input, StopSignals stop)
    {
        var runtime = loop.Runtime;
        // A script or the bot plays, not a person at the window: another window taking the focus must not stop it.
        loop.PausesWhenAway = options.ScriptPath == null && !options.Autoplay;
        // The bot's own bytes are counted apart: it stands for the player, not for the game.
        CountedInput? bot = null;
        if (options.Autoplay) input = bot = new CountedInput(new Bot.AutoplayBot(runtime, options.Reckless ? Bot.BotStyle.Reckless : Bot.BotStyle.Careful));
        var recorder = WrapForRecording(options, input ?? runtime.InputSource);
        runtime.InputSource = (IInputSource?)recorder ?? input ?? runtime.InputSource;
        var session = GameSession.Start(runtime, options, out int failure);
        if (session == null) return failure;
        options.AfterStart?.Invoke(runtime);
        if (window != null && options.Scene == DemoScene.Name) RenderDemo.Build(runtime);
        var settings = SettingsBinding.Attach(runtime, window);

        // A window's --seconds is real time; a headless run's is game time, counted in frames. --seconds 1e308 asks
        // for more frames than an int counts: it plays until the last one an int holds.
        double frameTime = loop.FixedFrameTime ?? HeadlessHost.DefaultFrameTime;
        int limit = options.Frames ?? (window != null || options.Seconds == null ? int.MaxValue
            : (int)Math.Min(Math.Ceiling(options.Seconds.Value / frameTime - 1e-9), int.MaxValue));
        double seconds = window != null ? options.Seconds ?? double.PositiveInfinity : double.PositiveInfinity;
        var stats = new FrameStats { LibraryBytes = () => runtime.Physics.LibraryAllocatedBytes, InputBytes = bot == null ? null : () => bot.AllocatedBytes };
        // A frame that builds a level: a scene load, or the level sequencer building a course (a level's start,
        // a restart), and the frame after it, where the new course's pieces take their first-frame step (a flower
        // pot builds its shattered copy there). Its bytes are filed as a load, not as a frame of play.
        Game.Flow.LevelManager? levels = null;
        bool sceneLoaded = false, loadFrame = false;
        runtime.Scenes.SceneLoaded += (_, _) =>
        {
            stats.RestartWarmup();
            sceneLoaded = true;
            levels = Engine.Scenes.GameObject.FindFirstObjectByType<Game.Flow.LevelManager>(includeInactive: true);
        };
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < limit && clock.Elapsed.TotalSeconds < seconds; i++)
        {
            int courses = levels?.CoursesBuilt ?? 0;
            bool afterLoad = loadFrame;
            sceneLoaded = false;
            stats.BeginFrame();
            bool goesOn = loop.Step();
            int built = (levels?.CoursesBuilt ?? 0) - courses;
            loadFrame = sceneLoaded || built > 0;
            stats.EndFrame(buildsLevel: loadFrame || afterLoad, levelsBuilt: built);
            if (!goesOn) break; // the close button, or the pause screen's quit
            settings.FollowHost();
            if (stop.Requested) break; // SIGTERM or SIGINT: this frame was the last
        }
        stats.MarkEnd();
        stats.SimulatedSeconds = runtime.Time.TimeAsDouble;

        int code = 0;
        if (window != null && options.ScreenshotPath != null)
        {
            try
            {
                window.TakeScreenshot(options.ScreenshotPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Console.Error.WriteLine($"shardfall: could not write the screenshot '{options.ScreenshotPath}': {e.Message}");
                code = 1;
            }
        }
        settings.Finish();
        session.Finish();
        if (recorder != null) SaveRecording(recorder, options.RecordPath!);
        Console.Out.WriteLine(stats.ToSummaryJson(allocStart, session.SummaryKeys()));
        return code;
    }
}
