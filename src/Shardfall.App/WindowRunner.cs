using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;

namespace Shardfall.App;

/// <summary>Opens the window and plays in it (see <see cref="GameRunner.Play"/>) until it is closed or the frame / time limit is reached.</summary>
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
                // A script counts in frames: replayed in the window it plays frame for frame as it does headless.
                if (options.ScriptPath != null) host.FixedFrameTime = HeadlessHost.DefaultFrameTime;
                return GameRunner.Play(host.Loop, host, options, scripted, stop);
            }
            catch (Exception e)
            {
                return CrashReport.Handle(e, host.Runtime, options, "window");
            }
        }
    }
}
