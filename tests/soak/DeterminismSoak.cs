using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Shardfall.Soak;

/// <summary>
/// The same game in every process: each level is played by the careful bot in several fresh processes of the
/// game's executable, and every process must end with the same summary (state hash, levels, coins, where the
/// player stands). A run recorded with <c>--record</c> and replayed with <c>--script</c> in a new process must end
/// the same way as the run that recorded it.
/// </summary>
public static class DeterminismSoak
{
    /// <summary>The summary keys that describe the game itself (timings and memory figures differ per run).</summary>
    public static readonly string[] GameKeys =
    [
        "frames", "simulatedSeconds", "stateHash", "liveObjects", "levelsPlayed", "levelsWon", "levelsFailed",
        "coinsBanked", "levelIndex", "globalLevelNumber", "coinsThisAttempt", "playerState", "playerAt",
    ];

    public sealed record Outcome(int Level, IReadOnlyList<string> Summaries)
    {
        public bool Agrees => Summaries.Distinct(StringComparer.Ordinal).Count() == 1;

        public override string ToString() => Agrees
            ? $"level {Level}: {Summaries.Count} processes agree: {Summaries[0]}"
            : $"level {Level}: {Summaries.Distinct(StringComparer.Ordinal).Count()} different endings over {Summaries.Count} processes:\n  "
              + string.Join("\n  ", Summaries.GroupBy(s => s, StringComparer.Ordinal).Select(g => $"{g.Count()} x {g.Key}"));
    }

    /// <summary>Plays each of <paramref name="levels"/> in <paramref name="processes"/> fresh processes, at most <paramref name="parallel"/> at once.</summary>
    public static IReadOnlyList<Outcome> PlayLevels(IReadOnlyList<int> levels, int processes, int frames, ulong seed, int parallel, TextWriter? log = null)
    {
        var jobs = levels.SelectMany(level => Enumerable.Range(0, processes).Select(run => (level, run))).ToArray();
        var results = new string[jobs.Length];
        Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel) }, i =>
        {
            results[i] = GameSummary(Play("--headless", "--autoplay", "--level", Str(jobs[i].level), "--seed", Str(seed), "--frames", Str(frames)));
        });
        var outcomes = new List<Outcome>();
        for (int l = 0; l < levels.Count; l++)
        {
            var o = new Outcome(levels[l], results.Skip(l * processes).Take(processes).ToArray());
            log?.WriteLine(o);
            outcomes.Add(o);
        }
        return outcomes;
    }

    /// <summary>
    /// The careful bot plays from the first level for <paramref name="frames"/> frames while its touches are
    /// recorded; a new process replays the recording. Returns both summaries (bot run first).
    /// </summary>
    public static (string Recorded, string Replayed) RecordAndReplay(int frames, ulong seed)
    {
        string script = Path.Combine(Path.GetTempPath(), "shardfall-replay-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            var recorded = GameSummary(Play("--headless", "--autoplay", "--seed", Str(seed), "--frames", Str(frames), "--record", script));
            var replayed = GameSummary(Play("--headless", "--seed", Str(seed), "--frames", Str(frames), "--script", script));
            return (recorded, replayed);
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>Frames in which the careful bot plays through the whole catalogue once, from a fresh save.</summary>
    public const int WholeCatalogueFrames = 80_000;

    /// <summary>The game's own figures of a summary line, in a fixed order, as one comparable string.</summary>
    public static string GameSummary(string summaryLine)
    {
        using var doc = JsonDocument.Parse(summaryLine);
        var root = doc.RootElement;
        return string.Join(' ', GameKeys.Select(k => root.TryGetProperty(k, out var v) ? $"{k}={v}" : $"{k}=-"));
    }

    /// <summary>Runs the game's executable with a throw-away save folder and returns its summary line.</summary>
    public static string Play(params string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "shardfall-determinism-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Shardfall.dll"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--save-dir");
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited with {p.ExitCode} ({string.Join(' ', args)}): {stderr.Result}");
            return stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static string Str(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Str(ulong n) => n.ToString(CultureInfo.InvariantCulture);
}
