/*
 * Loads the shipped ladder and checks that its tiers run without a break from 0 to at least 499,
 * then feeds the loader broken ladders from a temporary folder. Validate returns its errors as a
 * list, so each broken case looks for its own message among them, with the file name in front.
 */
using Shardfall.Content;
using Shardfall.Content.Ladder;
using Shardfall.Game.Fragile;

namespace Shardfall.Game.Tests.Fragile;

public sealed class LadderLoaderTests
{
    [Fact]
    public void TheShippedLadderCoversZeroToTheDefaultCapWithoutGaps()
    {
        var ladder = LadderLoader.Load(ContentPaths.Find());
        Assert.True(ladder.Tiers.Count >= 3);
        Assert.Equal(0, ladder.Tiers[0].MinEvolutionRequired);
        // Both bounds of a tier are inclusive, so a tier of 0 to 4 must be followed by one
        // starting at 5.
        for (int i = 1; i < ladder.Tiers.Count; i++)
            Assert.Equal(ladder.Tiers[i - 1].MaxEvolutionRequired + 1, ladder.Tiers[i].MinEvolutionRequired);
        Assert.True(ladder.Tiers[^1].MaxEvolutionRequired >= 499);
        Assert.Contains(ladder.Tiers, t => t.Item.Surface == LadderSurface.Ceramic);
        Assert.Contains(ladder.Tiers, t => t.Item.CapColor != null);
        Assert.NotNull(ladder.PiggyBank);
    }

    /// <summary>
    /// Replaces the ITEM marker in the rows below, keeping those whose defect lies outside the item
    /// short.
    /// </summary>
    private const string Item = """{ "name": "Cup", "profile": [[0,0],[0.3,0],[0.35,0.8]], "health": 30, "startLiquid": 300, "capsule": { "radius": 0.35, "height": 0.9 } }""";

    /// <summary>
    /// Each row pairs a ladder with a fragment of the expected error. After a tier of 0 to 4, a
    /// start at 6 leaves 5 uncovered, while a start at 3 covers 3 and 4 twice. The last row is cut
    /// off mid-array, so it expects a line position instead of a JSON path.
    /// </summary>
    [Theory]
    [InlineData("""{ "tiers": [ { "minEvolution": 1, "maxEvolution": 4, "item": ITEM } ] }""", "$.tiers[0].minEvolution: the lowest tier must start at 0, got 1")]
    [InlineData("""{ "tiers": [ { "minEvolution": 0, "maxEvolution": 4, "item": ITEM }, { "minEvolution": 6, "maxEvolution": 9, "item": ITEM } ] }""", "$.tiers[1].minEvolution: leaves a gap")]
    [InlineData("""{ "tiers": [ { "minEvolution": 0, "maxEvolution": 4, "item": ITEM }, { "minEvolution": 3, "maxEvolution": 9, "item": ITEM } ] }""", "$.tiers[1].minEvolution: overlaps the tier below")]
    [InlineData("""{ "tiers": [ { "minEvolution": 0, "maxEvolution": 4 } ] }""", "$.tiers[0].item: missing required field 'item'")]
    [InlineData("""{ "tiers": [ { "minEvolution": 0, "maxEvolution": 4, "item": { "name": "Cup", "profile": [[0,0],[0.3,0],[0.35,-0.8]], "health": 30, "startLiquid": 300, "capsule": { "radius": 0.35, "height": 0.9 } } } ] }""", "$.tiers[0].item.profile[2][1]: the profile runs from the bottom up")]
    [InlineData("""{ "tiers": [ { "minEvolution": 0, "maxEvolution": 4, "item": { "name": "Cup", "profile": [[0,0],[0.3,0],[0.35,0.8]], "health": 30, "startLiquid": 0, "capsule": { "radius": 0.35, "height": 0.9 } } } ] }""", "$.tiers[0].item.startLiquid: expected a positive number")]
    [InlineData("""{ "tiers": [ { "minEvolution": 0, "maxEvolution": 4, "item": { "name": "Cup", "liquidColor": "orange", "profile": [[0,0],[0.3,0],[0.35,0.8]], "health": 30, "startLiquid": 9, "capsule": { "radius": 0.35, "height": 0.9 } } } ] }""", "$.tiers[0].item.liquidColor: expected a colour as #rrggbb or #rrggbbaa")]
    [InlineData("""{ "tiers": [ { "minEvolution": 0, "maxEvolution": 4, "item": ITEM, "colour": 1 } ] }""", "$.tiers[0].colour: unknown field 'colour'")]
    [InlineData("""{ "tiers": [ """, "ladder.json: line")]
    public void ABrokenLadderIsRefusedNamingTheFileAndThePath(string json, string expected)
    {
        // The inner folder is named content to match the content/ladder.json prefix asserted
        // below; the unique parent keeps cases apart.
        var dir = Path.Combine(Path.GetTempPath(), "shardfall-ladder-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(dir);
        try
        {
            // The replacement is case-sensitive, so the lowercase "item" keys are left alone.
            File.WriteAllText(Path.Combine(dir, LadderLoader.LadderFile), json.Replace("ITEM", Item));
            var errors = LadderLoader.Validate(dir);
            Assert.Contains(errors, e => e.StartsWith("content/ladder.json: ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
        }
        finally
        {
            // Deletes the unique parent, since removing dir alone would leave an empty folder
            // behind.
            Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
        }
    }
}
