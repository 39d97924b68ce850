/*
 * Breaks copies of the shipped content on purpose and compares the gate's error list, word for
 * word and in order, with what the break should give. Most tests call ContentGate.Check in
 * process; one also starts the game with --check-content to see the same lines on stderr and the
 * exit code. Edits go to a ShippedContentCopy that is disposed with the test, either as text
 * replacements or through the parsed JSON. Because whole lists are compared, a rule that adds a
 * second error for the same fault fails these tests too, as does a change to the shipped values
 * they quote.
 */
using System.Text.Json.Nodes;
using Shardfall.Content;
using Shardfall.Content.Loading;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.App;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Content;

/// <summary>
/// The content gate (<c>--check-content</c>) over a copy of the shipped content: every fault of every file is
/// listed with file, path and what was expected, in process and through the game's executable.
/// </summary>
public sealed class ContentGateTests
{
    /// <summary>
    /// These three texts are shared by the in-process check and the run of the executable, so both
    /// are held to the same wording.
    /// </summary>
    private const string BrokenReference = "content/levels.json: $.levels[3].tracks[1]: unknown segment 'stairs_12'";
    private const string OutOfRange = "content/stats.json: $.levels[3].health: expected a number not below 0, got -36";
    /// <summary>
    /// The shipped window of entry 2 is 6..10, clear of entry 1's 2..5. Starting it at 4 makes
    /// levels 4 and 5 belong to both.
    /// </summary>
    private const string Overlap = "content/unlockables.json: $.unlockables[2]: window 4..10 overlaps $.unlockables[1] (2..5): " +
                                   "both pop-ups would show after the same level";

    /// <summary>
    /// This is the baseline for the tests below: they expect exact error lists from a copy of this
    /// content, so a fault in the shipped files would show up in those lists as well.
    /// </summary>
    [Fact]
    public void TheShippedContentPasses()
    {
        Assert.Empty(ContentGate.Check(ContentPaths.Find()));
    }

    /// <summary>
    /// Three independent faults in three files must come out together in one pass, first from the
    /// gate itself and then from the real process.
    /// </summary>
    [Fact]
    public void ABrokenReferenceAValueOutOfRangeAndOverlappingWindowsAreEachNamedAndTheGameExits2()
    {
        using var content = new ShippedContentCopy();
        content.Edit("levels.json", root => root["levels"]![3]!["tracks"]![1] = "stairs_12");
        content.Replace("stats.json", "\"health\": 36,", "\"health\": -36,");
        content.Replace("unlockables.json", "\"showFromLvl\": 6,", "\"showFromLvl\": 4,");

        // The expected order is levels, stats, unlockables. Equal compares the position of each
        // error too, so reordering the gate's checks changes this result.
        var errors = ContentGate.Check(content.Directory);
        Assert.Equal([BrokenReference, OutOfRange, Overlap], errors);

        var run = AppProcess.Run("--check-content", "--content", content.Directory);
        Assert.Equal(2, run.ExitCode);
        // Trimming and dropping empty entries makes the comparison independent of line endings.
        // The first three lines are the errors and the fourth is the summary with their count.
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal([BrokenReference, OutOfRange, Overlap], lines[..3]);
        Assert.StartsWith("shardfall: 3 problems in the content", lines[3]);
        // A stack trace line starts with spaces and "at", so this looks at the raw stderr; the
        // trimmed lines above have lost those spaces.
        Assert.DoesNotContain("   at ", run.StdErr);
    }

    /// <summary>(file, shipped text, broken text, the errors the break gives: one, unless it breaks two rules).</summary>
    public static TheoryData<string, string, string, string[]> Faults => new()
    {
        // Unlock windows run in walk order, and each claim lifts the cap above the one before it.
        { "unlockables.json", "\"showFromLvl\": 6, \"unlockAtLvl\": 10,", "\"showFromLvl\": 40, \"unlockAtLvl\": 45,",
            ["content/unlockables.json: $.unlockables[3].showFromLvl: expected a level after $.unlockables[2]'s window (40..45): the windows run in walk order, got 11"] },
        { "unlockables.json", "\"newMaxEvolution\": 1499", "\"newMaxEvolution\": 900",
            ["content/unlockables.json: $.unlockables[3].newMaxEvolution: expected a cap above 999 (the cap $.unlockables[2] grants): a lower one would take evolution away, got 900"] },
        { "unlockables.json", "\"newMaxEvolution\": 749", "\"newMaxEvolution\": 400",
            ["content/unlockables.json: $.unlockables[1].newMaxEvolution: expected a cap above 499 (the cap of a fresh install): a lower one would take evolution away, got 400"] },
        { "unlockables.json", "\"showProgressBar\": false", "\"showProgressBar\": faFse",
            ["content/unlockables.json: line 6, position 102: $.unlockables[0].showProgressBar: expected the literal 'false', got 'faFse, \"item\": \"glass\" }…'"] },
        // The ladder reaches every cap the player can hold.
        { "ladder.json", "\"maxEvolution\": 2147483647", "\"maxEvolution\": 2000",
            ["content/ladder.json: $.tiers[5].maxEvolution: the top tier ends at 2000, below the evolution cap 2999 that content/unlockables.json: $.unlockables[5].newMaxEvolution grants"] },
        { "ladder.json", "\"maxEvolution\": 2147483647", "\"maxEvolution\": 450",
            ["content/ladder.json: $.tiers[5].maxEvolution: the top tier ends at 450, below the evolution cap of a fresh install (499)",
             "content/ladder.json: $.tiers[5].maxEvolution: the top tier ends at 450, below the evolution cap 2999 that content/unlockables.json: $.unlockables[5].newMaxEvolution grants"] },
        { "ladder.json", "\"minEvolution\": 0,", "\"minEvolution\": \"zero\",",
            ["content/ladder.json: line 11, position 29: $.tiers[0].minEvolution: expected a whole number"] },
        // Prices and stat values never fall from one level to the next.
        { "stats.json", "\"currencyRequired_Health\": 70,", "\"currencyRequired_Health\": 50,",
            ["content/stats.json: $.levels[5].currencyRequired_Health: expected a price of at least the row before's (60), got 50"] },
        { "stats.json", "\"health\": 50,", "\"health\": 40,",
            ["content/stats.json: $.levels[10].health: expected a value of at least the row before's (48), got 40"] },
        // Tuning ranges where the meaning gives one.
        { "tuning.json", "\"startGlideTime\": 1.5,", "\"startGlideTime\": 4,",
            ["content/tuning.json: $.glide.startGlideTime: expected at most maxGlideTime (3), got 4"] },
        { "tuning.json", "\"minimumHeightToCloseGlide\": 2,", "\"minimumHeightToCloseGlide\": 6,",
            ["content/tuning.json: $.glide.minimumHeightToCloseGlide: expected below minimumHeightToStartGlide (5), got 6"] },
        { "tuning.json", "\"stairsSeconds\": 0.45,", "\"stairsSeconds\": -0.45,",
            ["content/tuning.json: $.camera.stairsSeconds: expected a number of 0 or more, got -0.45"] },
        { "tuning.json", "\"maxSlopeAngle\": 35,", "\"maxSlopeAngle\": 120,",
            ["content/tuning.json: $.movement.maxSlopeAngle: expected degrees from 0 to 90, got 120"] },
        { "tuning.json", "\"resettingSpeed\": 1,", "\"resettingSpeed\": 1, \"resettingSpeed\": 2,",
            ["content/tuning.json: line 44, position 45: $.bolt.resettingSpeed: field 'resettingSpeed' given twice (keep one)"] },
        // A finish line as wide as the course is long would paint millions of squares.
        { "segments/finish.json", "\"width\": 10.0", "\"width\": 2147483647",
            ["content/segments/finish.json: $.pieces[3].width: expected a width above 0 up to 100, got 2.1474836E+09"] },
    };

    /// <summary>
    /// Each row makes one replacement and lists the complete result. The error may name another
    /// entry than the edited one: moving entry 2's window to 40..45 is reported on entry 3, which
    /// starts at 11. One edit may also break two rules: a top tier ending at 450 is below both the
    /// fresh cap 499 and the granted cap 2999, while 2000 is below the second only.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultIsNamedWithFilePathAndWhatWasExpected(string file, string find, string with, string[] expected)
    {
        using var content = new ShippedContentCopy();
        content.Replace(file, find, with);

        Assert.Equal(expected, ContentGate.Check(content.Directory));
    }

    /// <summary>
    /// Six files are broken at once, two of them so badly that their levels cannot be read, and the
    /// gate must still report the other four.
    /// </summary>
    [Fact]
    public void EveryFileIsCheckedEvenWhenOthersAreBroken()
    {
        using var content = new ShippedContentCopy();
        // The text stops after 14 characters, inside the array, so the error points at position 15
        // and at the element that would have come next, $.levels[0].
        content.Write("levels.json", "{ \"levels\": [ "u8.ToArray());
        // This is valid JSON of the wrong shape: a number where an array belongs. It still gets a
        // line and position, unlike the faults of value below, which are named by path alone.
        content.Write("stats.json", "{ \"levels\": 5 }"u8.ToArray());
        content.Edit("segments/finish.json", root => root["pieces"]![0]!["size"] = new JsonArray(10, 1));
        // Zero is the edge case here: health in the ladder must be positive, so 0 is refused just
        // as a negative number would be.
        content.Replace("ladder.json", "\"health\": 20,", "\"health\": 0,");
        content.Replace("tuning.json", "\"maxRollVolume\": 0.6", "\"maxRollVolume\": 6");
        content.Replace("unlockables.json", "\"item\": \"pot\"", "\"item\": \"vase\"");

        var errors = ContentGate.Check(content.Directory);

        // Collection demands exactly six errors in this order, which is the gate's and not that of
        // the edits above: the segment comes first and tuning last. A follow-on error caused by an
        // unreadable file would make the count wrong.
        Assert.Collection(errors,
            e => Assert.Equal("content/segments/finish.json: $.pieces[0].size: expected [x, y, z], got 2 numbers", e),
            e => Assert.Equal("content/levels.json: line 1, position 15: $.levels[0]: the file ends before every object and array in it is closed", e),
            e => Assert.Equal("content/stats.json: line 1, position 14: $.levels: expected an array", e),
            e => Assert.Equal("content/unlockables.json: $.unlockables[1].item: unknown item 'vase' (expected one of: glass, pot, bottle)", e),
            e => Assert.Equal("content/ladder.json: $.tiers[0].item.health: expected a positive number, got 0", e),
            e => Assert.Equal("content/tuning.json: $.movement.maxRollVolume: expected a volume from 0 to 1, got 6", e));
    }
}

/// <summary>The gate's fresh-install cap is the save store's own default, so the two cannot drift apart.</summary>
public sealed class FreshInstallCapTests : GameTest
{
    /// <summary>
    /// The gate judges the first unlock's cap and the ladder's top tier against its own constant.
    /// If the save store's default changed alone, the gate would go on measuring content against a
    /// cap that new players do not have.
    /// </summary>
    [Fact]
    public void TheGateReadsTheCapAFreshSaveHolds()
    {
        Assert.Equal(ContentGate.FreshInstallEvolutionCap, SimpleSaveSystem.Instance.Get_MaxEvolution_Value());
    }
}
