using Shardfall.Content.Loading;
using Shardfall.Content.Records;
using Shardfall.Game.Ui;

namespace Shardfall.Content.Unlockables;

/// <summary>
/// Reads and checks content/unlockables.json into the entries <see cref="UnlockableSetup.Build"/> takes. Every
/// problem is collected before giving up, each naming the file and the JSON path. Two shown windows may not
/// share a level: the walk would show both pop-ups after it. The shown windows run in file order, and each cap
/// a claim grants lies above the one before it (the first above a fresh install's).
/// </summary>
public static class UnlockableLoader
{
    public const string FileName = "unlockables.json";

    private static readonly string[] s_items = ["glass", "pot", "bottle"];

    /// <summary>The entries of <paramref name="contentDirectory"/>/unlockables.json in walk order.</summary>
    /// <exception cref="ContentException">with every problem found.</exception>
    public static List<UnlockableEntry> Load(string contentDirectory)
    {
        var errors = new List<string>();
        var entries = Read(contentDirectory, errors);
        if (errors.Count > 0) throw new ContentException(errors);
        return entries;
    }

    /// <summary>Every problem of the file, or none.</summary>
    public static IReadOnlyList<string> Validate(string contentDirectory)
    {
        var errors = new List<string>();
        Read(contentDirectory, errors);
        return errors;
    }

    private static List<UnlockableEntry> Read(string contentDirectory, List<string> errors)
    {
        var file = ContentFile.In(contentDirectory, FileName);
        var entries = new List<UnlockableEntry>();
        var record = file.ReadJson(ContentJsonContext.Default.UnlockableCatalogueRecord, errors);
        if (record == null) return entries;

        var check = file.Checker(errors);
        if (record.Unlockables == null) { check.Missing("$.unlockables"); return entries; }
        var list = record.Unlockables;
        if (list.Count < 2) check.Error("$.unlockables", "the list needs at least two entries: entry 0 is never visited");

        var windows = new List<(int Index, int From, int At)>();
        (int Index, int Cap) lastCap = (-1, ContentGate.FreshInstallEvolutionCap);
        for (int i = 0; i < list.Count; i++)
        {
            string path = $"$.unlockables[{i}]";
            var u = list[i];
            if (u == null) { check.Error(path, "expected an unlockable object"); continue; }
            int errorsBefore = errors.Count;
            if (u.Name == null) check.Missing(path + ".name");
            else if (u.Name.Trim().Length == 0) check.Error(path + ".name", "expected a name");
            if (u.ShowFromLvl == null) check.Missing(path + ".showFromLvl");
            if (u.UnlockAtLvl == null) check.Missing(path + ".unlockAtLvl");
            var kind = UnlockableItemKind.Glass;
            if (u.Item == null) check.Missing(path + ".item");
            else if (Array.IndexOf(s_items, u.Item) is var k and >= 0) kind = (UnlockableItemKind)k;
            else check.Error(path + ".item", $"unknown item '{u.Item}' (expected one of: {string.Join(", ", s_items)})");
            if (u.NewMaxEvolution is <= 0)
                check.Error(path + ".newMaxEvolution", $"expected a positive evolution cap, got {u.NewMaxEvolution}");

            bool shown = u.ShowProgressBar ?? true;
            int from = u.ShowFromLvl ?? 0, at = u.UnlockAtLvl ?? 0;
            // Entry 0 is never visited, so its window is free.
            if (i > 0 && shown && u.ShowFromLvl != null && u.UnlockAtLvl != null)
            {
                if (from < 1) check.Error(path + ".showFromLvl", $"levels count from 1, got {from}");
                else if (at < from) check.Error(path + ".unlockAtLvl", $"expected at least showFromLvl ({from}), got {at}");
                else
                {
                    bool overlaps = false;
                    foreach (var w in windows)
                        if (from <= w.At && w.From <= at)
                        {
                            check.Error(path, $"window {from}..{at} overlaps $.unlockables[{w.Index}] ({w.From}..{w.At}): " +
                                              "both pop-ups would show after the same level");
                            overlaps = true;
                        }
                    // The walk meets the entries in file order, so the windows run in that order too.
                    if (!overlaps && windows.Count > 0 && windows[^1] is var last && from <= last.At)
                        check.Error(path + ".showFromLvl", $"expected a level after $.unlockables[{last.Index}]'s window ({last.From}..{last.At}): " +
                                                           $"the windows run in walk order, got {from}");
                    windows.Add((i, from, at));
                }
                // A claim replaces the cap, so each one must lift it above the cap the claim before it left. Each is
                // compared with that one only, so one cap out of line is one error, not one for every entry after it.
                if (u.NewMaxEvolution is { } cap and > 0)
                {
                    if (cap <= lastCap.Cap)
                        check.Error(path + ".newMaxEvolution", $"expected a cap above {lastCap.Cap} ("
                            + (lastCap.Index < 0 ? "the cap of a fresh install" : $"the cap $.unlockables[{lastCap.Index}] grants")
                            + $"): a lower one would take evolution away, got {cap}");
                    lastCap = (i, cap);
                }
            }
            if (errors.Count == errorsBefore)
                entries.Add(new UnlockableEntry(u.Name!, u.Number ?? i, from, at, shown, kind, u.NewMaxEvolution));
        }
        return entries;
    }
}
