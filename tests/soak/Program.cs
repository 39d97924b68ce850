/*
 * Builds the command line of the soak runner and turns the result of a check into an exit code.
 * Main declares the options, binds them to commands and invokes the one named in the arguments.
 * The four visible commands hand their work to KillSoak, SaveFuzz with GameBoot, or
 * DeterminismSoak, collect failure texts and pass them to Report, which prints them and picks 0 or
 * 1. The hidden fifth command is the process that KillSoak starts and kills; it returns its own
 * code without Report.
 */
using System.CommandLine;

namespace Shardfall.Soak;

/// <summary>
/// Long-running checks of the game that are too slow for every test run; the tests run short forms of the
/// same code. Exit codes: 0 all held, 1 a check failed, 2 bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var runs = new Option<int>("--runs") { Description = "How many times to kill the saving game.", DefaultValueFactory = _ => 100 };
        var count = new Option<int>("--count") { Description = "How many damaged save files to load.", DefaultValueFactory = _ => 1000 };
        var boots = new Option<int>("--boots") { Description = "How many of the fuzzed saves the real game also boots on and plays.", DefaultValueFactory = _ => 10 };
        // One option object serves four commands: besides the kill waits and damaged files, it
        // seeds the games of determinism and replay, where it is cast to ulong.
        var seed = new Option<int>("--seed") { Description = "Seed of the kill moments and of the fuzzed files.", DefaultValueFactory = _ => 1 };
        var maxWait = new Option<int>("--max-wait-ms") { Description = "Longest wait before a kill.", DefaultValueFactory = _ => 250 };
        var dir = new Option<string>("--dir") { Required = true };

        var kill = new Command("saves-kill", "Kill a game that saves as fast as it can, again and again, and check every save it leaves.") { runs, seed, maxWait };
        kill.SetAction(p =>
        {
            // Progress dots go to standard error, so standard output carries just the figures
            // line.
            var figures = KillSoak.Run(p.GetValue(runs), p.GetValue(seed), p.GetValue(maxWait), Console.Error);
            return Report(figures.ToString(), figures.Failures);
        });

        var fuzz = new Command("saves-fuzz", "Load damaged and hostile save and ghost files, and boot the game on some of them.") { count, boots, seed };
        fuzz.SetAction(p =>
        {
            var figures = SaveFuzz.Run(p.GetValue(count), p.GetValue(seed));
            // Copied so that boot failures join the load failures in one list: either kind makes
            // the exit code 1.
            var failures = new List<string>(figures.Failures);
            string root = Path.Combine(Path.GetTempPath(), "shardfall-saves-boot-" + Guid.NewGuid().ToString("N"));
            // Counts games and also names their folders. It runs on through both loops, so a ghost
            // game never starts in a folder a save game has used. With --boots 10 the first loop
            // plays 5 fixed saves and 10 fuzzed ones in folders 0 to 14, and the ghosts begin at
            // 15.
            int played = 0;
            try
            {
                foreach (var (name, bytes) in GameBoot.HostileSaves(p.GetValue(seed), p.GetValue(boots)))
                {
                    // The 300 frames are repeated in the ghost loop and in the report text; change
                    // all three together.
                    var failure = GameBoot.Play(name, bytes, 300, Path.Combine(root, played.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    if (failure != null) failures.Add(failure);
                    played++;
                }
                foreach (var (name, save, ghost) in GameBoot.HostileGhosts(p.GetValue(seed), p.GetValue(boots)))
                {
                    var failure = GameBoot.Play(name, save, 300, Path.Combine(root, played.ToString(System.Globalization.CultureInfo.InvariantCulture)), ghost: ghost);
                    if (failure != null) failures.Add(failure);
                    played++;
                }
            }
            finally
            {
                // Runs even when a game throws. A folder that cannot be deleted must not hide the
                // outcome of the checks, so an IOException is dropped.
                try { Directory.Delete(root, recursive: true); }
                catch (IOException) { }
            }
            return Report($"{figures}; the game played 300 frames on {played} of them (saves and ghosts)", failures);
        });

        var processes = new Option<int>("--processes") { Description = "Fresh processes per level.", DefaultValueFactory = _ => 4 };
        var frames = new Option<int>("--frames") { Description = "Frames each process plays.", DefaultValueFactory = _ => 4500 };
        var parallel = new Option<int>("--parallel") { Description = "Processes running at once.", DefaultValueFactory = _ => Environment.ProcessorCount };
        var levels = new Option<string?>("--levels") { Description = "Catalogue entries to play, e.g. 22,28 (default: every level of the catalogue)." };
        var determinism = new Command("determinism", "Play every catalogue level with the bot in several fresh processes; each level must end the same in all of them.") { processes, frames, seed, parallel, levels };
        determinism.SetAction(p =>
        {
            // "22, 28" gives 22 and 28; a part that is not a number throws. Without the option, a
            // catalogue of 31 entries gives levels 1 to 30.
            var list = p.GetValue(levels) is { } given
                ? given.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(int.Parse).ToArray()
                : Enumerable.Range(1, Shardfall.Content.ContentLoader.Load(Shardfall.Content.ContentPaths.Find()).Levels.Count - 1).ToArray(); // entry 0 is never played
            var outcomes = DeterminismSoak.PlayLevels(list, p.GetValue(processes), p.GetValue(frames), (ulong)p.GetValue(seed), p.GetValue(parallel), Console.Error);
            var failures = outcomes.Where(o => !o.Agrees).Select(o => o.ToString()).ToList();
            return Report($"{outcomes.Count} levels, {p.GetValue(processes)} processes each, {outcomes.Count(o => o.Agrees)} agree", failures);
        });

        // A second option named --frames, because replay needs a default of 80,000 where
        // determinism has 4,500. The two belong to different commands, so the names do not clash.
        var replayFrames = new Option<int>("--frames") { Description = "Frames of the recorded run (default: the whole catalogue).", DefaultValueFactory = _ => DeterminismSoak.WholeCatalogueFrames };
        var replay = new Command("replay", "Record the bot playing the whole catalogue, replay the recording in a new process, and compare the endings.") { replayFrames, seed };
        replay.SetAction(p =>
        {
            var (recorded, replayed) = DeterminismSoak.RecordAndReplay(p.GetValue(replayFrames), (ulong)p.GetValue(seed));
            var failures = recorded == replayed ? new List<string>() : [$"recorded: {recorded}\n  replayed: {replayed}"];
            return Report("recorded and replayed: " + recorded, failures);
        });

        // KillSoak passes this same constant when it starts the runner again, so both sides agree
        // on the name.
        var child = new Command(KillSoak.ChildCommand) { Hidden = true };
        child.Options.Add(dir);
        child.SetAction(p => KillSoak.RunChild(p.GetValue(dir)!));

        var root = new RootCommand("Shardfall soak runs: saves that survive kills and damage, the same game in every process.") { kill, fuzz, determinism, replay, child };
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Prints at most 50 failures, but the exit code looks at the full list: 60 failures give 50
    /// lines and a 1.
    /// </summary>
    private static int Report(string figures, IReadOnlyList<string> failures)
    {
        foreach (var f in failures.Take(50)) Console.Error.WriteLine("FAILED " + f);
        Console.Out.WriteLine(figures);
        return failures.Count == 0 ? 0 : 1;
    }
}
