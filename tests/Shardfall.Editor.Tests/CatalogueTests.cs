/*
 * Tests the editor for the level catalogue, where a level is a type plus an ordered list of
 * segment names. A change is made by level and track index, saved, and then checked twice: through
 * the game's loader for its meaning and against the file's text for its layout. The layout matters
 * because a save must leave the entries nobody touched exactly as they were written. Indices count
 * from zero and refer to the list as it stands at that moment, so a move or an insertion changes
 * which entry later calls reach.
 */
using System.Text.Json.Nodes;
using Shardfall.Content;

namespace Shardfall.Editor.Tests;

/// <summary>The level view composes catalogue entries from segments and edits levels.json as the segment editor edits segments.</summary>
public sealed class CatalogueTests
{
    [Fact]
    public void TheShippedCatalogueSavesBackByteForByte()
    {
        using var content = new ContentFolder();
        string file = Path.Combine(content.Directory, ContentLoader.CatalogueFile);
        byte[] before = File.ReadAllBytes(file);
        using var levels = CatalogueEditor.Open(content.Directory);
        Assert.Empty(levels.Errors);
        Assert.False(levels.IsDirty);
        // Saved with nothing changed and compared as bytes, so line ends and the end of the file
        // must survive as well.
        levels.Save();
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    [Fact]
    public void ALevelComposedFromSegmentsIsSavedInTheFilesOwnLayoutAndPlaysInTheGame()
    {
        using var content = new ContentFolder();
        string file = Path.Combine(content.Directory, ContentLoader.CatalogueFile);
        string before = File.ReadAllText(file);
        using var levels = CatalogueEditor.Open(content.Directory);
        int count = ContentLoader.Load(content.Directory).Levels.Count;

        // With no position given the level goes last and its index is returned; the track calls
        // below need that index.
        int added = levels.AddLevel("Regular", ["start_flat", "coins_run", "slalom"]);
        // Without a position the track goes last: start_flat, coins_run, slalom, finish. Inserting
        // poles_left at 2 then pushes slalom to index 3, which is why the move below takes it from
        // 3 to 1.
        levels.InsertTrack(added, "finish");
        levels.InsertTrack(added, "poles_left", at: 2);
        levels.MoveTrack(added, 3, 1);                       // start_flat, slalom, coins_run, poles_left, finish
        levels.RemoveTrack(added, 3);
        // The undo brings poles_left back and the redo removes it again, so the pair must leave
        // the list as the removal did.
        levels.Undo();
        levels.Redo();                                       // start_flat, slalom, coins_run, finish
        // From here on the new level is at index 1, and the value in added no longer points to it.
        levels.MoveLevel(added, 1);
        levels.Save();

        var loaded = ContentLoader.Load(content.Directory);
        Assert.Equal(count + 1, loaded.Levels.Count);
        Assert.Equal(["start_flat", "slalom", "coins_run", "finish"], loaded.Levels[1].Tracks);
        // The new entry is written like its neighbours: one segment per line, at their indent.
        string after = File.ReadAllText(file);
        // The closing quotes set the literal's left margin, so the block begins four spaces in, as
        // deep as an entry of the file. It ends in a comma because another level follows it.
        const string block = """
                {
                  "type": "Regular",
                  "tracks": [
                    "start_flat",
                    "slalom",
                    "coins_run",
                    "finish"
                  ]
                },
            """;
        Assert.Contains(block, after);
        // …and nothing else in the file changed, entries with a state of their own included.
        Assert.Equal(before, after.Replace(block + "\n", ""));

        // Every change undone, the file as it was.
        while (levels.Undo()) { }
        Assert.Equal(before, levels.ToJson());
    }

    [Fact]
    public void AnUnknownSegmentIsShownBesideItsLevelAndTrackAndBlocksSaving()
    {
        using var content = new ContentFolder();
        using var levels = CatalogueEditor.Open(content.Directory);
        levels.InsertTrack(2, "no_such_segment", at: 1);
        var error = Assert.Single(levels.Errors);
        // For the catalogue, the error's Piece holds the index of the level, and its Field the
        // track within it.
        Assert.Equal((2, "tracks[1]"), (error.Piece, error.Field));
        Assert.Contains("unknown segment 'no_such_segment'", error.Message);
        Assert.Throws<EditorException>(levels.Save);

        // A segment saved by the segment editor meanwhile is known once the folder is read again.
        using (var segment = SegmentEditor.Open(content.Directory, "flat_run"))
        {
            // The name is changed only in memory and the text written to a new file by hand,
            // because a segment's name must equal its file name. The flat_run file itself stays as
            // it was.
            segment.SetSegment("name", JsonValue.Create("no_such_segment"));
            File.WriteAllText(content.SegmentPath("no_such_segment"), segment.ToJson());
        }
        // The error goes without any edit to the level: the track was right as soon as the
        // segment's file could be found.
        levels.RefreshSegments();
        Assert.Empty(levels.Errors);
        levels.Save();
        Assert.Equal("no_such_segment", ContentLoader.Load(content.Directory).Levels[2].Tracks[1]);
    }

    [Fact]
    public void EveryEntryKeepsItsOwnLayoutWhereverItMoves()
    {
        using var content = new ContentFolder();
        string file = Path.Combine(content.Directory, ContentLoader.CatalogueFile);
        // Entries on one line and entries spread over several are mixed on purpose, so a writer
        // that applied one layout to the whole file would be caught.
        File.WriteAllText(file, """
            {
              "levels": [
                { "type": "Regular", "tracks": ["start_flat", "finish"] },
                {
                  "type": "Bonus",
                  "state": "Done",
                  "tracks": ["bonus_coins_wide"]
                },
                { "type": "Regular", "tracks": ["slalom", "finish"] }
              ],
              "levelEnd": "level_end",
              "bonusLevelEnd": "bonus_level_end"
            }

            """);
        using var levels = CatalogueEditor.Open(content.Directory);
        // Moving index 2 to 0 puts slalom first, and the new level then goes in at 1, before
        // start_flat. The Bonus entry ends up last and so must lose its comma, while its inner
        // lines stay as they are.
        levels.MoveLevel(2, 0);
        levels.AddLevel("Regular", ["piece_coin"], at: 1);
        levels.Save();

        // The blank line before the closing quotes gives the expected text its final line break.
        Assert.Equal("""
            {
              "levels": [
                { "type": "Regular", "tracks": ["slalom", "finish"] },
                { "type": "Regular", "tracks": ["piece_coin"] },
                { "type": "Regular", "tracks": ["start_flat", "finish"] },
                {
                  "type": "Bonus",
                  "state": "Done",
                  "tracks": ["bonus_coins_wide"]
                }
              ],
              "levelEnd": "level_end",
              "bonusLevelEnd": "bonus_level_end"
            }

            """, File.ReadAllText(file));
    }

    [Fact]
    public void TheLevelViewsCommandsAnswerInJson()
    {
        using var content = new ContentFolder();
        using var levels = CatalogueEditor.Open(content.Directory);
        // Levels count from zero, so the count before the addition is the index the new level will
        // get.
        int n = ContentLoader.Load(content.Directory).Levels.Count;     // the new level's number
        var output = new StringWriter();
        // The wrong type is accepted with one problem and makes the first save fail. Once the type
        // is valid, removing segment 7 from a list of three is refused without harm to the level,
        // so the second save goes through. That gives two failures among eight replies.
        int failed = CatalogueConsole.Run(levels, new StringReader($"""
            add Regular start_flat slalom
            track {n} add finish
            set levels[{n}].type "Sideways"
            save
            set levels[{n}].type "Bonus"
            track {n} remove 7
            save
            show
            """), output);

        var replies = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal(2, failed);
        Assert.Equal([true, true, true, false, true, false, true, true], replies.Select(r => r["ok"]!.GetValue<bool>()));
        Assert.Equal(n, replies[0]["result"]!.GetValue<int>());
        Assert.Equal(1, replies[2]["problems"]!.GetValue<int>());           // "Sideways" is no level type
        Assert.Contains("no segment 7", replies[5]["error"]!.GetValue<string>());
        var shown = replies[7]["result"]!["levels"]![n]!;
        Assert.Equal("Bonus", shown["level"]!["type"]!.GetValue<string>());
        // Read from disk, so this also proves that the second save wrote the level.
        Assert.Equal(["start_flat", "slalom", "finish"], ContentLoader.Load(content.Directory).Levels[n].Tracks);
    }
}
