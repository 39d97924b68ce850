using Shardfall.Content.Ladder;
using Shardfall.Content.Stats;
using Shardfall.Content.Tuning;
using Shardfall.Content.Unlockables;
using Shardfall.Game.Ui;

namespace Shardfall.Content.Loading;

/// <summary>
/// The content check without starting the game (<c>--check-content</c>): every file of a content folder through
/// its own loader, then what only shows across files. Every problem of every file is listed, each as
/// "file: $.path: what was expected"; an empty list means the folder can be played.
/// </summary>
public static class ContentGate
{
    /// <summary>
    /// The evolution cap of a fresh install (the save store's default of "MaxEvolution"): the ladder must reach
    /// it before any unlockable has been claimed.
    /// </summary>
    public const int FreshInstallEvolutionCap = 499;

    /// <summary>Every problem of <paramref name="contentDirectory"/> (the folder holding levels.json), or none.</summary>
    public static IReadOnlyList<string> Check(string contentDirectory)
    {
        var errors = new List<string>(ContentLoader.Validate(contentDirectory));
        errors.AddRange(StatsLoader.Validate(contentDirectory));
        var unlockables = Try(() => UnlockableLoader.Load(contentDirectory), errors);
        var ladder = Try(() => LadderLoader.Load(contentDirectory), errors);
        Try(() => TuningLoader.Load(contentDirectory), errors);
        // A file that did not load has already said why; checking the others against it would only repeat that.
        if (ladder != null && unlockables != null) CheckLadderReachesEveryCap(contentDirectory, ladder, unlockables, errors);
        return errors;
    }

    /// <summary>
    /// The evolution value is clamped to the saved cap, so every value up to the highest cap the player can hold
    /// must lie in some tier: the fresh install's cap, and each cap an unlockable's claim grants.
    /// </summary>
    internal static void CheckLadderReachesEveryCap(string contentDirectory, Game.Fragile.Ladder ladder, List<UnlockableEntry> unlockables,
        List<string> errors)
    {
        if (ladder.Tiers.Count == 0) return;
        string root = ContentFile.RootName(contentDirectory);
        var check = ContentFile.In(contentDirectory, LadderLoader.LadderFile).Checker(errors);
        int top = ladder.Tiers[^1].MaxEvolutionRequired;
        string at = $"$.tiers[{ladder.Tiers.Count - 1}].maxEvolution";
        if (top < FreshInstallEvolutionCap)
            check.Error(at, $"the top tier ends at {top}, below the evolution cap of a fresh install ({FreshInstallEvolutionCap})");
        // The loader keeps every entry in file order when the file has no problem, so entry i is $.unlockables[i].
        int highest = FreshInstallEvolutionCap, highestAt = -1;
        for (int i = 0; i < unlockables.Count; i++)
            if (unlockables[i].NewMaxEvolution is { } cap && cap > highest) (highest, highestAt) = (cap, i);
        if (highestAt >= 0 && top < highest)
            check.Error(at, $"the top tier ends at {top}, below the evolution cap {highest} that " +
                            $"{root}/{UnlockableLoader.FileName}: $.unlockables[{highestAt}].newMaxEvolution grants");
    }

    private static T? Try<T>(Func<T> load, List<string> errors) where T : class
    {
        try
        {
            return load();
        }
        catch (ContentException e)
        {
            errors.AddRange(e.Errors);
            return null;
        }
    }
}
