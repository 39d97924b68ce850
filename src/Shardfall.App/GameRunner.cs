using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;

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
        try
        {
            return PlayHeadless(host, options, input, stop);
        }
        catch (Exception e)
        {
            return CrashReport.Handle(e, runtime, options, "headless");
        }
    }

    private static int PlayHeadless(HeadlessHost host, RunOptions options, IInputSource? input, StopSignals stop)
    {
        var runtime = host.Runtime;
        if (options.Autoplay) input = new Bot.AutoplayBot(runtime, options.Reckless ? Bot.BotStyle.Reckless : Bot.BotStyle.Careful);
        var recorder = WrapForRecording(options, input ?? NullInput.Instance);
        runtime.InputSource = (IInputSource?)recorder ?? input ?? NullInput.Instance;
        var session = GameSession.Start(runtime, options, out int failure);
        if (session == null) return failure;
        options.AfterStart?.Invoke(runtime);
        SettingsBinding.Attach(runtime, host: null);

        // --seconds 1e308 asks for more frames than an int counts: it plays until the last one an int holds.
        int frames = options.Frames ?? (int)Math.Min(Math.Ceiling(options.Seconds!.Value / host.FrameTime - 1e-9), int.MaxValue);
        var stats = new FrameStats();
        runtime.Scenes.SceneLoaded += (_, _) => stats.RestartWarmup();
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            host.Step();
            stats.EndFrame();
            if (runtime.QuitRequested) break; // the pause screen's quit (a scripted Esc and click)
            if (stop.Requested) break; // SIGTERM or SIGINT: this frame was the last
        }
        stats.MarkEnd();
        stats.SimulatedSeconds = runtime.Time.TimeAsDouble;
        session.Finish();
        host.Dispose();
        if (recorder != null) SaveRecording(recorder, options.RecordPath!);
        Console.Out.WriteLine(stats.ToSummaryJson(allocStart, session.SummaryKeys()));
        return 0;
    }
}
