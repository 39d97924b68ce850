using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;

namespace Shardfall.App;

/// <summary>Builds the host the options ask for, plays, and prints the summary line.</summary>
public static class GameRunner
{
    public static int Run(RunOptions options)
    {
        IInputSource? input = null;
        if (options.ScriptPath != null)
        {
            try
            {
                input = ScriptedInput.Parse(File.ReadAllText(options.ScriptPath), options.ScriptPath);
            }
            catch (Exception e) when (e is FormatException or IOException)
            {
                Console.Error.WriteLine($"shardfall: {e.Message}");
                return 2;
            }
        }
        return options.Headless ? RunHeadless(options, input) : WindowRunner.Run(options, input);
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

    private static int RunHeadless(RunOptions options, IInputSource? input)
    {
        using var host = new HeadlessHost(options.Seed);
        var runtime = host.Runtime;
        // A callback that throws stops the run (see CrashReport) instead of playing on from a half-done frame.
        runtime.RethrowExceptions = true;
        try
        {
            return PlayHeadless(host, options, input);
        }
        catch (Exception e)
        {
            return CrashReport.Handle(e, runtime, options, "headless");
        }
    }

    private static int PlayHeadless(HeadlessHost host, RunOptions options, IInputSource? input)
    {
        var runtime = host.Runtime;
        if (options.Autoplay) input = new Autoplay.AutoplayBot(runtime, options.Reckless ? Autoplay.BotStyle.Reckless : Autoplay.BotStyle.Careful);
        var recorder = WrapForRecording(options, input ?? NullInput.Instance);
        runtime.InputSource = (IInputSource?)recorder ?? input ?? NullInput.Instance;
        var session = GameSession.Start(runtime, options);
        if (session == null) return 2;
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
