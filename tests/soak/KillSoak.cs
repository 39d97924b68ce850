using System.Diagnostics;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Storage;

namespace Shardfall.Soak;

/// <summary>
/// Kills a saving game at random instants and checks what the next start finds. The child (a hidden command
/// of this runner) loads the save, then saves state n+1, n+2 … as fast as frames run, printing each counter
/// once its frame (and so its save) completed. After the kill the save must be a complete state, equal to the
/// last one the child reported or the one it was writing (committed, but killed before it could say so).
/// Each state also writes its ghost file (<see cref="GhostForm"/>) just before the save: the ghost found after a
/// kill must be a complete ghost of the save's state or of the one after it, never damaged.
/// </summary>
public static class KillSoak
{
    public const string ChildCommand = "saves-child";

    public sealed record Figures(int Runs, int LastReported, int OneAhead, int FromBackup, int LeftoverTemp, long SavesCommitted, double Seconds, IReadOnlyList<string> Failures,
        int GhostsChecked = 0, int GhostAhead = 0, int GhostLeftoverTemp = 0)
    {
        public bool Ok => Failures.Count == 0;

        public override string ToString() =>
            $"saves-kill: {Runs} kills, {Failures.Count} failed; save held the last reported state {LastReported}x, " +
            $"the one being written {OneAhead}x; main file missing (backup used) {FromBackup}x, cut-off temporary file {LeftoverTemp}x; " +
            $"{SavesCommitted} saves committed in {Seconds:0.0} s; ghosts whole {GhostsChecked}x, one state ahead of the save {GhostAhead}x, " +
            $"cut-off temporary ghost file {GhostLeftoverTemp}x";
    }

    /// <summary>The child: saves a growing counter state until it is killed.</summary>
    public static int RunChild(string dir)
    {
        using var host = new HeadlessHost(logger: Quiet.Logger());
        var store = PreferenceStore.Open(host.Runtime, dir);
        var (start, problem) = CounterState.Check(store.Entries());
        if (problem != null)
        {
            Console.Out.WriteLine($"bad {problem}");
            return 1;
        }
        var ghosts = new Game.Ghosts.GhostShelf(dir, host.Runtime.Logger);
        var ghost = new Game.Ghosts.GhostPath();
        Console.Out.WriteLine($"start {start}");
        Console.Out.Flush();
        for (int n = start!.Value + 1; ; n++)
        {
            GhostForm.Fill(ghost, n);
            ghosts.Offer(ref ghost);
            CounterState.Write(store, n);
            host.Step(); // the store writes at the end of the frame
            Console.Out.WriteLine($"saved {n}");
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// Starts the child <paramref name="runs"/> times in one save folder (each start recovers from the last
    /// kill, as a player's next start would) and kills it after a random wait of up to <paramref name="maxWaitMs"/>.
    /// </summary>
    public static Figures Run(int runs, int seed, int maxWaitMs, TextWriter? progress = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "shardfall-saves-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var random = new Random(seed);
        var failures = new List<string>();
        int lastReported = 0, oneAhead = 0, fromBackup = 0, leftoverTemp = 0, ghostsChecked = 0, ghostAhead = 0, ghostTemp = 0;
        long committed = 0;
        int expectedStart = 0;
        var clock = Stopwatch.StartNew();
        string prefs = Path.Combine(dir, PreferenceStore.FileName);
        try
        {
            for (int run = 1; run <= runs; run++)
            {
                var (started, last, error) = RunAndKill(dir, random.Next(1, maxWaitMs + 1));
                if (error != null)
                {
                    failures.Add($"run {run}: {error}");
                    break;
                }
                // The child's own load is a check too: it must find what the previous run left.
                if (started != expectedStart) failures.Add($"run {run}: the child started from {started}, the previous kill left {expectedStart}");
                int reported = last ?? started;
                committed += reported - started;

                if (!File.Exists(prefs) && File.Exists(prefs + ".bak")) fromBackup++;
                if (Directory.GetFiles(dir, PreferenceStore.FileName + ".*.tmp").Length > 0) leftoverTemp++; // the child's prefs.json.PID.tmp
                string ghostDir = Path.GetDirectoryName(GhostForm.FilePath(dir))!;
                if (Directory.Exists(ghostDir) && Directory.EnumerateFiles(ghostDir, "*.tmp").Any()) ghostTemp++;
                var (ghostState, ghostProblem, ghostAside) = GhostForm.Load(dir);

                using var host = new HeadlessHost(logger: Quiet.Logger());
                var store = PreferenceStore.Open(host.Runtime, dir);
                var (found, problem) = CounterState.Check(store.Entries());
                store.Abandon(); // look, do not touch: the next child recovers the folder itself
                if (problem != null) failures.Add($"run {run}: after the kill the save is not a complete state: {problem}");
                else if (store.MovedAsidePath != null) failures.Add($"run {run}: the kill left a damaged file ({store.MovedAsidePath})");
                else if (found == reported) lastReported++;
                else if (found == reported + 1) oneAhead++;
                else failures.Add($"run {run}: the save holds state {found}, the child last reported {reported}");
                // The ghost of a state is written just before its save: it is the save's state or the next one.
                if (ghostProblem != null || ghostAside != null) failures.Add($"run {run}: after the kill the ghost is damaged: {ghostProblem ?? ghostAside}");
                else if (found is int f && (ghostState ?? 0) != f && ghostState != f + 1) failures.Add($"run {run}: the ghost holds state {ghostState?.ToString() ?? "none"}, the save {f}");
                else
                {
                    ghostsChecked++;
                    if (found is int g && ghostState == g + 1) ghostAhead++;
                }
                expectedStart = found ?? expectedStart;
                progress?.Write(run % 10 == 0 ? $"{run}\n" : ".");
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
        return new Figures(runs, lastReported, oneAhead, fromBackup, leftoverTemp, committed, clock.Elapsed.TotalSeconds, failures, ghostsChecked, ghostAhead, ghostTemp);
    }

    private static (int Started, int? Last, string? Error) RunAndKill(string dir, int waitMs)
    {
        var psi = ChildStart();
        psi.ArgumentList.Add(ChildCommand);
        psi.ArgumentList.Add("--dir");
        psi.ArgumentList.Add(dir);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var child = Process.Start(psi)!;
        _ = child.StandardError.ReadToEndAsync();

        string? first = child.StandardOutput.ReadLine();
        if (first == null || !first.StartsWith("start ", StringComparison.Ordinal))
        {
            child.WaitForExit(10_000);
            return (0, null, $"the child did not start: '{first}'");
        }
        int started = int.Parse(first.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture);
        var rest = child.StandardOutput.ReadToEndAsync();
        Thread.Sleep(waitMs);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();

        int? last = null;
        string text = rest.Result;
        var lines = text.Split('\n');
        // The part after the last newline is empty or a line the kill cut off: only whole lines count.
        for (int i = 0; i < lines.Length - 1; i++)
            if (lines[i].StartsWith("saved ", StringComparison.Ordinal) && int.TryParse(lines[i].AsSpan(6).TrimEnd('\r'), out int n))
                last = n;
        return (started, last, null);
    }

    /// <summary>This runner again, whether it was started as an executable or through <c>dotnet</c>.</summary>
    private static ProcessStartInfo ChildStart()
    {
        string self = typeof(KillSoak).Assembly.Location;
        string host = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo();
        if (Path.GetFileNameWithoutExtension(host) == Path.GetFileNameWithoutExtension(self))
        {
            psi.FileName = host;
        }
        else
        {
            // Run through dotnet (tests run inside the test host, the runner through `dotnet run`).
            psi.FileName = Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
            psi.ArgumentList.Add(self);
        }
        return psi;
    }
}
