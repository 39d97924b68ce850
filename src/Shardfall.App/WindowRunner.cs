using System.Diagnostics;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Rendering;

namespace Shardfall.App;

/// <summary>Plays in the window until it is closed or the frame / time limit is reached.</summary>
public static class WindowRunner
{
    public static int Run(RunOptions options, IInputSource? scripted, StopSignals stop)
    {
        if (!Display.IsAvailable(out string reason))
        {
            Console.Error.WriteLine($"shardfall: cannot open the window: {reason}");
            return 3;
        }
        GameHost host;
        try
        {
            // The font comes from the content folder the game will play (a wrong folder is reported by the session).
            string? content = null;
            try { content = Content.ContentPaths.Find(options.ContentDir); }
            catch (Content.ContentException) { }
            host = new GameHost(options.Seed, contentDirectory: content);
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"shardfall: {e.Message}");
            return 3;
        }

        using (host)
        {
            // A callback that throws stops the run (see CrashReport) instead of playing on from a half-done frame.
            host.Runtime.RethrowExceptions = true;
            try
            {
                return Play(host, options, scripted, stop);
            }
            catch (Exception e)
            {
                return CrashReport.Handle(e, host.Runtime, options, "window");
            }
        }
    }

    private static int Play(GameHost host, RunOptions options, IInputSource? scripted, StopSignals stop)
    {
        var runtime = host.Runtime;
        if (options.Autoplay) scripted = new Bot.AutoplayBot(runtime, options.Reckless ? Bot.BotStyle.Reckless : Bot.BotStyle.Careful);
        var recorder = GameRunner.WrapForRecording(options, scripted ?? runtime.InputSource);
        runtime.InputSource = (IInputSource?)recorder ?? scripted ?? runtime.InputSource;
        // A script counts in frames: replayed in the window it plays frame for frame as it does headless.
        if (options.ScriptPath != null) host.FixedFrameTime = HeadlessHost.DefaultFrameTime;
        var session = GameSession.Start(runtime, options, out int failure);
        if (session == null) return failure;
        options.AfterStart?.Invoke(runtime);
        if (options.Scene == DemoScene.Name) RenderDemo.Build(runtime);
        var settings = SettingsBinding.Attach(runtime, host);

        int limit = options.Frames ?? int.MaxValue;
        double seconds = options.Seconds ?? double.PositiveInfinity;
        var stats = new FrameStats();
        runtime.Scenes.SceneLoaded += (_, _) => stats.RestartWarmup();
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < limit && clock.Elapsed.TotalSeconds < seconds; i++)
        {
            stats.BeginFrame();
            bool open = host.Step();
            stats.EndFrame();
            if (!open) break;
            settings.FollowHost();
            if (stop.Requested) break; // SIGTERM or SIGINT: this frame was the last
        }
        stats.MarkEnd();
        stats.SimulatedSeconds = runtime.Time.TimeAsDouble;

        int code = 0;
        if (options.ScreenshotPath != null)
        {
            try
            {
                host.TakeScreenshot(options.ScreenshotPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Console.Error.WriteLine($"shardfall: could not write the screenshot '{options.ScreenshotPath}': {e.Message}");
                code = 1;
            }
        }
        settings.Finish();
        session.Finish();
        if (recorder != null) GameRunner.SaveRecording(recorder, options.RecordPath!);
        Console.Out.WriteLine(stats.ToSummaryJson(allocStart, session.SummaryKeys()));
        return code;
    }
}
