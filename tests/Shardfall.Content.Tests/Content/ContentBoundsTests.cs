using Shardfall.Content;

namespace Shardfall.Game.Tests.Content;

/// <summary>
/// Numbers that read fine as JSON but that no course can be built from are refused by the check, each with the
/// file, the path, the ceiling and why it is there; values at the ceiling still pass.
/// </summary>
public sealed class ContentBoundsTests
{
    private static string Segment(string pieces, string spawnPoint = "[0, 0, 10]") => $$"""
        { "name": "flat", "length": 10, "spawnPoint": {{spawnPoint}}, "pieces": [ {{pieces}} ] }
        """;

    private const string Floor = """{ "kind": "floor", "position": [0, -0.5, 5], "size": [10, 1, 10] }""";

    private static string Levels(int segments) =>
        $$"""{ "levels": [ { "type": "Regular", "tracks": ["flat"] }, { "type": "Regular", "tracks": [{{string.Join(", ", Enumerable.Repeat("\"flat\"", segments))}}] } ], "levelEnd": "end", "bonusLevelEnd": "bonus_end" }""";

    /// <summary>(file, its text, the error that must be reported).</summary>
    public static TheoryData<string, string, string> Absurd => new()
    {
        // A box 1e20 m across: the physics world refused it mid-level with "bounding box is too large".
        { "segments/flat.json", Segment("""{ "kind": "floor", "position": [0, -0.5, 5], "size": [1e20, 1, 10] }"""),
            "content/segments/flat.json: $.pieces[0].size[0]: expected a size up to 1000 m (larger ones are beyond what the physics world" },
        { "segments/flat.json", Segment("""{ "kind": "block", "position": [0, -5000, 5], "size": [1, 1, 1] }"""),
            "content/segments/flat.json: $.pieces[0].position[1]: expected a number from -1000 to 1000 (a piece further out than that is beyond the course" },
        { "segments/flat.json", Segment(Floor, spawnPoint: "[0, 0, 1e9]"),
            "content/segments/flat.json: $.spawnPoint[2]: expected a number from -1000 to 1000" },
        { "segments/flat.json", Segment("""{ "kind": "slope", "z": 0, "startHeight": 0, "endHeight": -1e7, "length": 10, "width": 10 }"""),
            "content/segments/flat.json: $.pieces[0].endHeight: expected a number from -1000 to 1000" },
        { "segments/flat.json", Segment("""{ "kind": "slope", "z": 0, "startHeight": 0, "endHeight": -1, "length": 50000, "width": 10 }"""),
            "content/segments/flat.json: $.pieces[0].length: expected a positive number up to 1000 (larger ones are beyond" },
        { "segments/flat.json", Segment("""{ "kind": "coin", "position": [0, 1, 2], "amount": 2147483647 }"""),
            "content/segments/flat.json: $.pieces[0].amount: expected a whole number from 1 to 1000000 (a pickup worth more would carry" },
        { "segments/flat.json", Segment("""{ "kind": "moneySafe", "position": [0, 0, 2], "value": 2000000000 }"""),
            "content/segments/flat.json: $.pieces[0].value: expected a whole number from 0 to 1000000" },
        { "segments/flat.json", Segment("""{ "kind": "gates", "position": [0, 0, 5], "gates": [ { "x": 0, "type": "Evolution", "calculation": "Multiplication", "value": 1e30 } ] }"""),
            "content/segments/flat.json: $.pieces[0].gates[0].value: expected a number from -100000 to 100000 (larger ones are beyond what the game can build or count)" },
        { "segments/flat.json", Segment("""{ "kind": "gates", "position": [0, 0, 5], "gates": [ { "x": -3000, "type": "Evolution", "calculation": "Addition", "value": 1 } ] }"""),
            "content/segments/flat.json: $.pieces[0].gates[0].x: expected a number from -1000 to 1000" },
        { "segments/flat.json", Segment(string.Join(", ", Enumerable.Repeat(Floor, 1001))),
            "content/segments/flat.json: $.pieces: expected at most 1000 pieces" },
        // 100,000 segments once took the game to 7.5 GB before it gave up.
        { "levels.json", Levels(1001),
            "content/levels.json: $.levels[1].tracks: expected at most 1000 segments (a level is built whole as it starts" },
    };

    [Theory]
    [MemberData(nameof(Absurd))]
    public void AnAbsurdNumberIsRefusedWithItsCeilingAndTheReason(string file, string text, string expected)
    {
        using var temp = new TempContent();
        temp.Write(file, text);
        var errors = ContentLoader.Validate(temp.Directory);
        Assert.True(errors.Any(e => e.StartsWith(expected, StringComparison.Ordinal)), $"expected '{expected}…' among:\n{string.Join("\n", errors)}");
    }

    // Each segment starts where the last one's spawn point was: 900 segments of 30 m reach 27 km, where a float
    // position keeps about 2 mm, too coarse for the contacts of a rolling glass.
    [Fact]
    public void ALevelWhoseCourseReachesTooFarIsRefused()
    {
        using var temp = new TempContent();
        temp.Write("segments/flat.json", Segment(Floor, spawnPoint: "[0, 0, 30]"));
        Assert.Empty(ContentLoader.Validate(temp.Directory));
        temp.Write("levels.json", Levels(900));
        Assert.Contains("content/levels.json: $.levels[1].tracks: the course reaches 27000 m from its start; at most 20000 m (further out, positions lose the precision the physics needs)",
            ContentLoader.Validate(temp.Directory));
    }

    [Fact]
    public void ValuesAtEveryCeilingPass()
    {
        using var temp = new TempContent();
        temp.Write("segments/flat.json", Segment(Floor + ", " + string.Join(", ",
            """{ "kind": "block", "position": [1000, -1000, 1000], "size": [1000, 1000, 1000] }""",
            """{ "kind": "coin", "position": [0, 1, 2], "amount": 1000000 }""",
            """{ "kind": "gates", "position": [0, 0, 5], "gates": [ { "x": 1000, "type": "Evolution", "calculation": "Addition", "value": 100000 } ] }"""),
            spawnPoint: "[0, 0, 20]"));
        temp.Write("levels.json", Levels(1000));
        Assert.Empty(ContentLoader.Validate(temp.Directory));
    }
}
