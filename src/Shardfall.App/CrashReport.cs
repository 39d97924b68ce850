using System.Reflection;
using System.Text;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Storage;

namespace Shardfall.App;

/// <summary>
/// What happens when a frame throws. The App runs with component exceptions rethrown: a callback that threw
/// left its frame half done, and carrying on would play, and save, a state the game was never meant to be
/// in. So the run stops: the exception is logged with its frame number, the save is left as it was at the end
/// of the last frame that completed (the changes of the broken frame are dropped, never written), a crash
/// file is written beside the save, one line goes to standard error, and the process exits with 1.
/// </summary>
public static class CrashReport
{
    public const int ExitCode = 1;
    public const string FilePrefix = "crash-";

    /// <summary>Handles an exception that escaped a run; returns the exit code.</summary>
    public static int Handle(Exception e, Runtime? runtime, RunOptions options, string mode)
    {
        long frame = runtime?.Time.FrameCount ?? 0;
        runtime?.Logger.Exception(e, $"The game crashed at frame {frame}.");
        var store = runtime == null ? null : PreferenceStore.For(runtime);
        // Before the host shuts down, whose shutdown flush would otherwise write the half-done frame.
        store?.Abandon();

        string dir = store?.Directory ?? options.SaveDir ?? DataDirectory.Default();
        string where;
        try
        {
            where = "report: " + Write(dir, e, frame, options, mode, DateTime.UtcNow, runtime?.Logger.Recent);
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            where = $"no crash report, '{dir}' is not writable: {io.Message}";
        }
        Console.Error.WriteLine($"shardfall: crashed at frame {frame}: {OneLine(e.GetType().Name + ": " + e.Message)} ({where})");
        return ExitCode;
    }

    /// <summary>Writes <c>crash-yyyyMMdd-HHmmssZ.txt</c> (a suffix when taken) into <paramref name="dir"/>; returns its path.</summary>
    public static string Write(string dir, Exception e, long frame, RunOptions options, string mode, DateTime utcNow, IEnumerable<string>? recentLog)
    {
        var text = new StringBuilder()
            .AppendLine("Shardfall crash report")
            .AppendLine($"time (UTC): {utcNow:yyyy-MM-dd HH:mm:ss.fff}")
            .AppendLine($"version: {Version}")
            .AppendLine($"frame: {frame}")
            .AppendLine($"seed: {options.Seed}")
            .AppendLine($"mode: {mode}, scene {options.Scene}{(options.Autoplay ? ", autoplay" : "")}{(options.ScriptPath != null ? ", script " + options.ScriptPath : "")}")
            .AppendLine($"message: {OneLine(e.Message)}")
            .AppendLine()
            .AppendLine(e.ToString());
        if (recentLog != null)
        {
            text.AppendLine().AppendLine("last log lines:");
            foreach (var line in recentLog) text.AppendLine(line);
        }

        Directory.CreateDirectory(dir);
        string stem = Path.Combine(dir, $"{FilePrefix}{utcNow:yyyyMMdd-HHmmss}Z");
        for (int n = 1; ; n++)
        {
            string path = n == 1 ? stem + ".txt" : $"{stem}-{n}.txt";
            try
            {
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                file.Write(Encoding.UTF8.GetBytes(text.ToString()));
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Two crashes in one second: keep both.
            }
        }
    }

    private static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReport).Assembly.GetName().Version?.ToString() ?? "unknown";

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
