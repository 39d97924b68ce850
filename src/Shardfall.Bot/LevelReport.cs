/*
 * Reads the level catalogue, has LevelProbe play the levels with both bots, and turns the results
 * into a Markdown report and an exit code. Run drives it: Describe gives one summary per catalogue
 * entry, the two runs of a level are checked against what that bot must achieve, and Unmet
 * compares the placed pieces with those the careful bot met. The rows then feed ContactSheet,
 * which needs the halfway frames of the careful runs, and last Markdown, which builds the text
 * without playing anything. Progress and problems go to standard error, so the report file holds
 * only the tables and pictures.
 */
using System.Globalization;
using System.Text;
using Shardfall.Content;

namespace Shardfall.Bot;

/// <summary>
/// Plays every level of the catalogue twice — with the careful bot and with the reckless one — and writes the
/// level table. A level the careful bot cannot win, or the reckless bot cannot lose, is a content error.
/// </summary>
public static class LevelReport
{
    /// <summary>
    /// Returns 0 when no problem was found and 2 for unreadable content, a level past the end, or
    /// any failed check. With onlyLevel set, the output file is still replaced as a whole and then
    /// holds just that level's row.
    /// </summary>
    public static int Run(string outputPath, string? contentDir, ulong seed, int? onlyLevel = null, bool photograph = true)
    {
        string dir;
        IReadOnlyList<LevelSummary> levels;
        try
        {
            // The resolved folder, not the caller's contentDir, goes to every later run and
            // picture, so they all play the content described here. Only a ContentException
            // becomes exit code 2; other exceptions leave Run.
            dir = ContentPaths.Find(contentDir);
            levels = Describe(dir);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        // Entry 0 is never played, so the highest valid number is Count - 1: with 31 entries, 30
        // passes and 31 is refused.
        if (onlyLevel is { } asked && asked >= levels.Count)
        {
            Console.Error.WriteLine($"shardfall: --level {asked} is past the end of the catalogue, which has {levels.Count - 1} levels (1 to {levels.Count - 1}).");
            return 2;
        }

        var rows = new List<(LevelSummary Level, LevelRun Careful, LevelRun Reckless)>();
        var problems = new List<string>();
        for (int i = 1; i < levels.Count; i++)
        {
            if (onlyLevel is { } only && only != i) continue;
            // The middle is half the summed segment lengths: a course of 120 m gives 60, and the
            // first gameplay frame at or past Z 60 becomes HalfwayFrame. The reckless run gets no
            // halfway point, since its frame is not used.
            var careful = LevelProbe.Play(i, BotStyle.Careful, seed, dir, halfwayZ: levels[i].Length * 0.5f);
            var reckless = LevelProbe.Play(i, BotStyle.Reckless, seed, dir);
            rows.Add((levels[i], careful, reckless));
            if (careful.Outcome != ProbeOutcome.Won) problems.Add($"content/levels.json: $.levels[{i}]: the careful bot could not win it ({careful.Outcome})");
            // Anything but Failed is a problem, so a reckless run that gets stuck and times out
            // does not count as a lost level.
            if (reckless.Outcome != ProbeOutcome.Failed) problems.Add($"content/levels.json: $.levels[{i}]: the reckless bot could not lose it ({reckless.Outcome})");
            foreach (var kind in Unmet(levels[i], careful.Met))
                problems.Add($"content/levels.json: $.levels[{i}]: the careful bot never met its {kind}");
            Console.Error.WriteLine($"level {i}: careful {careful.Outcome} in {careful.PlaySeconds:0.0} s, {careful.Coins} coins; reckless {reckless.Outcome}; met {Met(careful.Met)}");
        }

        // GetFullPath comes first so that a bare file name such as levels.md still yields a
        // folder, the current one. The result must stay beside the report because the picture
        // links are relative to it.
        string sheet = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(outputPath))!, ContactSheetFolder);
        // Levels that were not won are photographed too. A HalfwayFrame of 0 makes Photograph use
        // its fallback frame count, and a failed picture does not change the exit code.
        if (photograph && ContactSheet.CanPhotograph) ContactSheet.Photograph(rows.Select(r => (r.Level.Index, r.Careful.HalfwayFrame)).ToList(), sheet, dir, seed);
        else if (photograph) Console.Error.WriteLine("level report: no display, so the contact sheet keeps its pictures (run it under Xvfb to take them again)");

        // Written before the problems are judged, so a failing run still leaves a table showing
        // which outcome was wrong.
        File.WriteAllText(outputPath, Markdown(rows));
        foreach (var p in problems) Console.Error.WriteLine(p);
        return problems.Count == 0 ? 0 : 2;
    }

    /// <summary>The contact sheet's folder, beside the report.</summary>
    public const string ContactSheetFolder = "screens/levels";

    /// <summary>The piece kinds a level places that the attempt never met (kinds there only to be avoided are not asked for).</summary>
    public static IEnumerable<string> Unmet(LevelSummary level, MetPieces? met)
    {
        foreach (var kind in level.Pieces)
        {
            // A run that timed out carries no met pieces and is compared as if it had met nothing,
            // so it can add several problems beside its outcome. Only an answer of exactly 0 is
            // reported.
            var times = (met ?? new MetPieces()).TimesMet(kind);
            if (times is 0) yield return kind;
        }
    }

    private static string Met(MetPieces? m) => m == null ? "-" : string.Create(CultureInfo.InvariantCulture,
        $"{m.Gates} gates, {m.StairLandings} steps, {m.ObstacleHits} hits, {m.TrampolineLaunches} launches (lowest {m.LowestLaunchHeight:0.0} m), {m.GlideSeconds:0.0} s gliding, {m.BoltsCollected} bolts taken, {m.BoltActivations} fired, {m.ContainersPoured} poured {m.PouringCountText} {m.PouringVerdictText}, {m.Pillows} pillows, {m.DecisionGates} decision gates, {m.MoneySafes} safes, {m.Coins + m.BonusCoins} coins");

    /// <summary>What the catalogue says of each level: its type, its segments and their length.</summary>
    public sealed record LevelSummary(int Index, string Type, IReadOnlyList<string> Tracks, float Length, IReadOnlyList<string> Pieces);

    /// <summary>
    /// Keeps entry 0 in the list so that a position in it equals the level's index, which Run
    /// relies on.
    /// </summary>
    public static IReadOnlyList<LevelSummary> Describe(string contentDir)
    {
        var content = ContentLoader.Load(contentDir);
        var list = new List<LevelSummary>();
        for (int i = 0; i < content.Levels.Count; i++)
        {
            var level = content.Levels[i];
            float length = 0f;
            // Each kind is kept once, in ordinal order, so the table column does not depend on the
            // order of the pieces or the machine's culture.
            var pieces = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var name in level.Tracks)
            {
                var segment = content.Segments[name];
                // A segment used twice counts twice, and one without a length adds 0: lengths of
                // 40, none and 40 give 80.
                length += segment.Length ?? 0f;
                // The kinds excluded here appear neither in the table nor in the check for unmet
                // pieces.
                foreach (var piece in segment.Pieces ?? new List<Content.Records.PieceRecord?>())
                    if (piece?.Kind is { } kind && kind is not ("floor" or "wall" or "fallDeath" or "block" or "slope")) pieces.Add(kind);
            }
            list.Add(new LevelSummary(i, level.Type.ToString(), level.Tracks, length, pieces.ToList()));
        }
        return list;
    }

    private static string Markdown(List<(LevelSummary Level, LevelRun Careful, LevelRun Reckless)> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# Levels");
        sb.AppendLine();
        sb.AppendLine("Generated by `dotnet run --project src/Shardfall.App -- --level-report docs/levels.md`: every level played from a fresh save by the careful bot (it must win) and by the reckless bot, which steers into every obstacle and unfavourable gate (it must lose). Length is the course before the level end; time is game seconds from the first swipe to the finish of the reward steps; coins are what the careful bot banked.");
        sb.AppendLine();
        sb.AppendLine("The second table is what the careful bot met on its way: gates applied (health / impact resistance / parachute time / evolution), steps of the course's stairs touched, obstacles hit, trampoline launches with the lowest height one gained above its pad, seconds under the parachute, bolt powerups fired, glasses poured into (with the count and verdict the pouring stage showed), pillows landed on, decision gates, money safes opened, and coins picked up. The report fails when a level places a kind of piece that the careful bot never meets there (obstacles, moving props, the arrow and the finish excepted: those are there to be avoided or seen).");
        sb.AppendLine();
        sb.AppendLine("| # | type | length (m) | pieces | careful bot | time (s) | coins | reckless bot |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var (level, careful, reckless) in rows)
        {
            // The cells here and in the next call must keep the order and number of the header's
            // eight columns.
            sb.Append(inv, $"| {level.Index} | {level.Type} | {level.Length:0} | {string.Join(", ", level.Pieces)} | {careful.Outcome} | ");
            sb.Append(inv, $"{careful.PlaySeconds:0.0} | {careful.Coins} | {reckless.Outcome} |");
            sb.AppendLine();
        }
        sb.AppendLine();
        sb.AppendLine("## What the careful bot met");
        sb.AppendLine();
        sb.AppendLine("| # | gates (H / R / P / E) | stair steps | obstacle hits | trampoline launches (lowest rise) | glide (s) | bolts fired | glasses poured | pillows | decision gates | money safes | coins |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (level, careful, _) in rows)
        {
            var m = careful.Met ?? new MetPieces();
            // Formatted with the invariant culture here because the outer Append receives a
            // finished string and can no longer affect its decimals.
            string launches = m.TrampolineLaunches == 0 ? "0" : string.Create(inv, $"{m.TrampolineLaunches} ({m.LowestLaunchHeight:0.0} m)");
            // A plain 0 means no glass was filled and no verdict was seen. With a verdict but
            // nothing filled, the cell still shows 0 followed by the count and verdict texts.
            string poured = m.ContainersPoured == 0 && m.PouringVerdictText.Length == 0 ? "0" : $"{m.ContainersPoured} ({m.PouringCountText}, {m.PouringVerdictText})";
            sb.Append(inv, $"| {level.Index} | {m.Gates} ({m.HealthGates} / {m.ResistanceGates} / {m.GlideGates} / {m.EvolutionGates}) | {m.StairLandings} | {m.ObstacleHits} | {launches} | ");
            sb.Append(inv, $"{m.GlideSeconds:0.0} | {m.BoltActivations} | {poured} | {m.Pillows} | {m.DecisionGates} | {m.MoneySafes} | {m.Coins + m.BonusCoins} |");
            sb.AppendLine();
        }
        sb.AppendLine();
        sb.AppendLine("## Contact sheet");
        sb.AppendLine();
        sb.AppendLine("Each level half way down its course, photographed in the window by the same report under Xvfb (`xvfb-run -a -s \"-screen 0 1280x1024x24 -noreset\" dotnet run --project src/Shardfall.App -- --level-report docs/levels.md`).");
        sb.AppendLine();
        const int columns = 7;
        // Each group of up to seven levels becomes its own small table, so 15 rows give tables of
        // 7, 7 and 1. The blank line after each keeps them apart.
        for (int start = 0; start < rows.Count; start += columns)
        {
            var chunk = rows.Skip(start).Take(columns).ToList();
            sb.AppendLine("| " + string.Join(" | ", chunk.Select(r => $"level {r.Level.Index}")) + " |");
            sb.AppendLine("|" + string.Concat(chunk.Select(_ => "---|")));
            // The link is written whether or not this run took the picture, so it can show one
            // kept from before.
            sb.AppendLine("| " + string.Join(" | ", chunk.Select(r => string.Create(inv, $"![level {r.Level.Index}]({ContactSheetFolder}/{ContactSheet.FileName(r.Level.Index)})"))) + " |");
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
