/*
 * Checks the text SegmentEditor leaves on disk, not just the data in it, so spacing, key order and
 * the spelling of numbers all count. Each test makes its own ContentFolder, opens or creates a
 * segment there, edits it through the editor, saves, and compares the file with text derived from
 * the earlier content or spelled out in full. The editor is declared after the folder, so it is
 * disposed first.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Shardfall.Editor.Tests;

/// <summary>What a designer wrote survives an edit: only the values that changed are written anew.</summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Serves both as the input and as the base of the expected text, so the fixture must keep the
    /// exact fragments that the edit test replaces.
    /// </summary>
    private static readonly string HandWritten = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "hand_written.json"));

    private static SegmentEditor OpenHandWritten(ContentFolder content)
    {
        content.WriteSegment("hand_written", HandWritten);
        return SegmentEditor.Open(content.Directory, "hand_written");
    }

    [Fact]
    public void CommentsOddNumbersAndKeyOrderSurviveAnUnchangedSave()
    {
        using var content = new ContentFolder();
        using var editor = OpenHandWritten(content);
        Assert.Empty(editor.Errors);
        editor.Save();
        Assert.Equal(HandWritten, File.ReadAllText(content.SegmentPath("hand_written")));
    }

    [Fact]
    public void AnEditRewritesOnlyTheValuesThatChanged()
    {
        using var content = new ContentFolder();
        using var editor = OpenHandWritten(content);
        editor.SelectAt([0]);
        // Move works on the selection, while Set below takes a piece's id, which IdAt gives for
        // its index.
        editor.Move(new Vector3(0, 0, 2));                       // z 10 → 12; "0.0" and "-0.50" stay as written
        editor.Set(editor.IdAt(3), "count", JsonValue.Create(6));
        editor.Set(editor.IdAt(3), "randomizeAmount", null);      // a removed field takes its text with it
        editor.SetSegment("length", JsonValue.Create(24f));
        editor.Save();

        // Replace leaves the text alone when a fragment is missing, so a changed fixture shows up
        // as a failed comparison. A changed number loses its old spelling: 20.00 becomes 24.0, not
        // 24.00.
        string expected = HandWritten
            .Replace("[0.0, -0.50, 10], \"kind\"", "[0.0, -0.50, 12], \"kind\"")
            .Replace("\"count\": 5, \"spacing\": 2.0, \"randomizeAmount\": true}", "\"count\": 6, \"spacing\": 2.0}")
            .Replace("\"length\": 20.00,", "\"length\": 24.0,");
        Assert.Equal(expected, File.ReadAllText(content.SegmentPath("hand_written")));
    }

    /// <summary>A new piece is written the way its neighbours are, in each of the shapes the shipped files use.</summary>
    [Theory]
    // "spacing": 2.0 where the file writes its spacings so; "count" stays a whole number as the file has it.
    [InlineData("piece_coin", "    { \"kind\": \"coin\", \"position\": [1.0, 0.7, 6.0], \"count\": 3, \"spacing\": 2.0 }\n  ]\n}")]
    [InlineData("showcase_pieces", "    {\"kind\": \"coin\", \"position\": [1.0, 0.7, 6.0], \"count\": 3, \"spacing\": 2.0}\n  ]\n}")]
    [InlineData("finish", "    {\n      \"kind\": \"coin\",\n      \"position\": [1.0, 0.7, 6.0],\n      \"count\": 3,\n      \"spacing\": 2\n    }\n  ]\n}")]
    [InlineData("piece_gates", "    {\n      \"kind\": \"coin\",\n      \"position\": [\n        1,\n        0.7,\n        6\n      ],\n      \"count\": 3,\n      \"spacing\": 2\n    }\n  ]\n}")]
    public void APlacedPieceTakesTheShapeOfItsNeighbours(string segment, string expectedEnd)
    {
        using var content = new ContentFolder();
        string before = File.ReadAllText(content.SegmentPath(segment));
        using var editor = SegmentEditor.Open(content.Directory, segment);
        // The height given is not the height stored: a coin placed at y 0 is saved at 0.7. Its
        // count and spacing are not passed here either; the editor fills them in.
        editor.Place("coin", new Vector3(1, 0, 6));
        editor.Save();

        string after = File.ReadAllText(content.SegmentPath(segment));
        Assert.EndsWith(expectedEnd + (before.EndsWith('\n') ? "\n" : ""), after);
        // Everything before the new piece is as it was, but for the comma after the old last piece.
        int lastClose = before.LastIndexOf(']');
        // The last ']' closes the pieces array, so cutting there and trimming the white space ends
        // the text at the old last piece, right where the new comma belongs.
        string head = before[..lastClose].TrimEnd();
        Assert.StartsWith(head + ",", after);
        using var again = SegmentEditor.Open(content.Directory, segment);
        Assert.Empty(again.Errors);
        Assert.Equal("coin", again.Pieces[^1].Kind);
    }

    [Fact]
    public void ANewSegmentIsWrittenOnePiecePerLine()
    {
        using var content = new ContentFolder();
        using var editor = SegmentEditor.Create(content.Directory, "fresh");
        editor.Place("floor", new Vector3(0, 0, 10));
        // Place leaves the new piece selected, which is how its id is found here. The whole
        // numbers given are written as 10.0, 1.0 and 20.0.
        editor.Set(editor.Selection[0], "size", JsonNode.Parse("[10, 1, 20]"));
        editor.Place("fallDeath", new Vector3(0, 0, 10));
        editor.Save();
        // The length and spawn point are what Create gives by itself. The blank line at the end of
        // the literal stands for the file's final newline, and the line endings are made "\n"
        // whatever the source file uses.
        Assert.Equal("""
            {
              "name": "fresh",
              "length": 20.0,
              "spawnPoint": [0.0, 0.0, 20.0],
              "pieces": [
                { "kind": "floor", "position": [0.0, -0.5, 10.0], "size": [10.0, 1.0, 20.0] },
                { "kind": "fallDeath", "position": [0.0, -20.0, 10.0], "size": [80.0, 2.0, 60.0] }
              ]
            }

            """.ReplaceLineEndings("\n"), File.ReadAllText(content.SegmentPath("fresh")));
    }
}
