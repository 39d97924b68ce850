/*
 * Checks how the content loader reads reward pieces such as coins, bolts, safes, boost tiles and
 * pouring stages. Both tests write a flat segment into a temporary content folder with its floor
 * replaced by reward pieces, then load the whole folder. Broken pieces must raise a
 * ContentException whose error names the file and the path; well-formed ones must leave the
 * segment in the loaded content.
 */
using Shardfall.Content;
using Shardfall.Game.Tests.Content;

namespace Shardfall.Game.Tests.Collectables;

public sealed class RewardPieceValidationTests
{
    /// <summary>(the reward piece put in place of the flat segment's floor, the error expected).</summary>
    public static TheoryData<string, string> BrokenPieces => new()
    {
        { """{ "kind": "coin", "count": 3 }""", "$.pieces[0].position: missing required field 'position'" },
        { """{ "kind": "coin", "position": [0, 1, 2], "amount": 0 }""", "$.pieces[0].amount: expected a whole number of at least 1, got 0" },
        { """{ "kind": "coin", "position": [0, 1, 2], "amount": 3, "randomizeAmount": true }""", "$.pieces[0].amount: a coin with randomizeAmount draws its own amount" },
        { """{ "kind": "bonusCoin", "position": [0, 1, 2], "count": 0 }""", "$.pieces[0].count: expected a whole number from 1 to 50, got 0" },
        { """{ "kind": "bolt", "position": [0, 1, 2], "spacing": -1 }""", "$.pieces[0].spacing: expected a positive number, got -1" },
        { """{ "kind": "bolt", "position": [0, 1, 2], "amount": 2.5 }""", "$.pieces[0].amount: " },
        { """{ "kind": "moneySafe", "position": [0, 0, 5], "value": -3 }""", "$.pieces[0].value: expected a whole number of at least 0, got -3" },
        { """{ "kind": "moneySafe", "position": [0, 0] }""", "$.pieces[0].position: expected [x, y, z], got 2 numbers" },
        { """{ "kind": "boostTile", "position": [0, 0, 5], "width": 0 }""", "$.pieces[0].width: expected a positive number, got 0" },
        { """{ "kind": "boostTile", "position": [0, 0, 5], "color": "teal" }""", "$.pieces[0].color: unknown colour 'teal'" },
        { """{ "kind": "boostTile", "position": [0, 0, 5], "speed": 3 }""", "$.pieces[0].speed: unknown field 'speed'" },
        { """{ "kind": "pouringStage", "position": [0, 0, 5] }""", "$.pieces[0].length: missing required field 'length'" },
        { """{ "kind": "pouringStage", "position": [0, 0, 5], "length": 6, "containers": 5 }""", "$.pieces[0].length: expected at least 9.5 for 5 containers, got 6" },
        { """{ "kind": "pouringStage", "position": [0, 0, 5], "length": 20, "containers": 51 }""", "$.pieces[0].containers: expected a whole number from 1 to 50, got 51" },
        { """{ "kind": "pouringStage", "position": [0, 0, 5], "length": 20, "capacity": 0 }""", "$.pieces[0].capacity: expected a positive number, got 0" },
    };

    [Theory]
    [MemberData(nameof(BrokenPieces))]
    public void ABrokenRewardPieceIsRefusedNamingTheFileAndThePath(string piece, string expected)
    {
        using var temp = new TempContent();
        // The floor text must match the one in Flat character for character, since Replace returns
        // its input unchanged when it finds nothing. The floor is the first piece, so the piece
        // put there is reported under $.pieces[0].
        temp.Write("segments/flat.json", TempContent.Flat.Replace("""{ "kind": "floor", "position": [0, -0.5, 5], "size": [10, 1, 10] }""", piece));

        var ex = Assert.Throws<ContentException>(() => ContentLoader.Load(temp.Directory));

        // One and the same error must carry both the file and the expected text. The text is
        // searched for rather than expected right after the file name, because an error may have
        // "line N, position M: " between the two.
        Assert.Contains(ex.Errors, e => e.StartsWith("content/segments/flat.json: ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void WellFormedRewardPiecesLoad()
    {
        using var temp = new TempContent();
        // Six pieces take the place of one, joined by commas but with none after the last, because
        // the comma that followed the floor is still there. The pouring stage sits on its limit: 5
        // containers need a length of at least 9.5, and 9.5 is given.
        temp.Write("segments/flat.json", TempContent.Flat.Replace("""{ "kind": "floor", "position": [0, -0.5, 5], "size": [10, 1, 10] }""",
            """
            { "kind": "coin", "position": [0, 1, 2], "randomizeAmount": true, "count": 3 },
            { "kind": "bonusCoin", "position": [0, 1, 2], "amount": 4 },
            { "kind": "bolt", "position": [0, 1, 2], "amount": 30, "spacing": 1.5 },
            { "kind": "moneySafe", "position": [0, 0, 8], "value": 10, "width": 3 },
            { "kind": "boostTile", "position": [0, 0, 5], "length": 2, "color": "#33ccff" },
            { "kind": "pouringStage", "position": [0, 0, 5], "length": 9.5, "containers": 5, "capacity": 80 }
            """));

        Assert.NotNull(ContentLoader.Load(temp.Directory).Segments["flat"]);
    }
}
