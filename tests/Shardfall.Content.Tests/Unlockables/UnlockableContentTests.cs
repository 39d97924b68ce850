/*
 * Checks the list of unlockables, whose entries each span a window of levels from showFromLvl to
 * unlockAtLvl. The shipped file is tested for order and gaps between windows, and small files
 * written through TempContent test the reading of fields and the error messages. Those files begin
 * with Head, which supplies a valid entry 0, so the entry a test is about stands at index 1 or 2.
 */
using Shardfall.Content;
using Shardfall.Content.Unlockables;
using Shardfall.Game.Tests.Content;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Unlockables;

public class UnlockableContentTests
{
    /// <summary>
    /// Deliberately unfinished JSON: it ends after the comma behind entry 0, so the text added to
    /// it must supply any further entries and close with ] }.
    /// </summary>
    private const string Head = """{ "unlockables": [ { "name": "Start", "showFromLvl": 0, "unlockAtLvl": 0, "showProgressBar": false, "item": "glass" }, """;

    [Fact]
    public void TheShippedWindowsLoadInOrderWithoutSharingALevel()
    {
        var entries = UnlockableLoader.Load(ContentPaths.Find());
        Assert.True(entries.Count >= 2);
        Assert.False(entries[0].ShowProgressBar);
        // Starts at 2 because entry 0 takes no part in the window rule. The comparison is strict:
        // windows 1..4 and 4..6 share level 4, and both pop-ups would be due after it.
        for (int i = 2; i < entries.Count; i++)
            Assert.True(entries[i].ShowFromLvl > entries[i - 1].UnlockAtLvl, $"entry {i} overlaps entry {i - 1}");
        Assert.All(entries.Skip(1), e => Assert.True(e.NewMaxEvolution > 499));
    }

    [Fact]
    public void AnEntryReadsEveryField()
    {
        using var content = new TempContent();
        // Leaves out showProgressBar on purpose; the true expected below is the value an entry
        // gets without it.
        content.Write(UnlockableLoader.FileName, Head + """{ "name": "Jar", "number": 7, "showFromLvl": 2, "unlockAtLvl": 5, "item": "bottle", "newMaxEvolution": 900 } ] }""");
        var jar = UnlockableLoader.Load(content.Directory)[1];
        Assert.Equal(new UnlockableEntry("Jar", 7, 2, 5, true, UnlockableItemKind.Bottle, 900), jar);
    }

    [Theory]
    [InlineData("""{ "name": "A", "showFromLvl": 1, "unlockAtLvl": 4, "item": "pot" }, { "name": "B", "showFromLvl": 4, "unlockAtLvl": 6, "item": "pot" } ] }""",
        "$.unlockables[2]: window 4..6 overlaps $.unlockables[1] (1..4): both pop-ups would show after the same level")]
    [InlineData("""{ "name": "A", "showFromLvl": 5, "unlockAtLvl": 3, "item": "pot" } ] }""",
        "$.unlockables[1].unlockAtLvl: expected at least showFromLvl (5), got 3")]
    [InlineData("""{ "name": "A", "showFromLvl": 1, "unlockAtLvl": 3, "item": "vase" } ] }""",
        "$.unlockables[1].item: unknown item 'vase' (expected one of: glass, pot, bottle)")]
    [InlineData("""{ "name": "A", "showFromLvl": 1, "item": "pot" } ] }""",
        "$.unlockables[1].unlockAtLvl: missing required field 'unlockAtLvl'")]
    [InlineData("""{ "name": "A", "showFromLvl": 1, "unlockAtLvl": 3, "item": "pot", "newMaxEvolution": 0 } ] }""",
        "$.unlockables[1].newMaxEvolution: expected a positive evolution cap, got 0")]
    [InlineData("""{ "name": "A", "showFromLvl": "two", "unlockAtLvl": 3, "item": "pot" } ] }""",
        "$.unlockables[1].showFromLvl: expected a whole number")]
    [InlineData("] }", "$.unlockables: the list needs at least two entries: entry 0 is never visited")]
    public void AProblemNamesTheFileAndThePath(string rest, string error)
    {
        using var content = new TempContent();
        content.Write(UnlockableLoader.FileName, Head + rest);
        var errors = UnlockableLoader.Validate(content.Directory);
        // Start and end must match on the same message, so the file name and the fault cannot come
        // from two different errors. The middle is left open.
        Assert.Contains(errors, e => e.StartsWith("content/unlockables.json: ", StringComparison.Ordinal) && e.EndsWith(error, StringComparison.Ordinal));
        // The same faults must also stop Load, so content that Validate complains about never
        // reaches the caller as a list.
        Assert.Throws<ContentException>(() => UnlockableLoader.Load(content.Directory));
    }

    [Fact]
    public void AMissingFileIsNamed()
    {
        // Nothing is written to the folder, so the file is absent. The exact comparison also rules
        // out follow-up errors about its contents.
        using var content = new TempContent();
        Assert.Equal(["content/unlockables.json: file not found"], UnlockableLoader.Validate(content.Directory));
    }
}
