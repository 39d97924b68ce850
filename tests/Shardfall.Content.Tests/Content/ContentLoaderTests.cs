/*
 * Checks the content loader and the search for the content folder, on the shipped content and on
 * small temporary folders that start out valid. A test breaks a temporary folder by rewriting or
 * deleting files, then loads it and compares the reported errors as text, so the wording, the path
 * and at times the order of the errors are part of what is fixed here. Most failing loads go
 * through LoadErrors, which turns the thrown ContentException into its list of errors. Validate
 * must give the same list without throwing.
 */
using Shardfall.Content;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;

namespace Shardfall.Game.Tests.Content;

public sealed class ContentLoaderTests
{
    [Fact]
    public void TheShippedContentLoadsWithAPlayableCatalogue()
    {
        var content = ContentLoader.Load(ContentPaths.Find());

        Assert.True(content.Levels.Count >= 5);
        Assert.Contains(content.Levels, l => l.Type == LevelType.Bonus);
        // Each track name must be a key of the loaded segments; the name is passed as the message
        // too, so a failure shows which segment is missing.
        Assert.All(content.Levels, l => Assert.All(l.Tracks, t => Assert.True(content.Segments.ContainsKey(t), t)));
        Assert.True(content.Segments.ContainsKey(content.LevelEnd));
        Assert.True(content.Segments.ContainsKey(content.BonusLevelEnd));
    }

    [Fact]
    public void AValidFolderReadsTypesStatesAndTracks()
    {
        using var temp = new TempContent();
        var content = ContentLoader.Load(temp.Directory);

        Assert.Equal(3, content.Levels.Count);
        // The expected level borrows the Tracks of the level under test, so this line checks only
        // the type and the state; the tracks are compared on the next level but one line down.
        Assert.Equal(new LevelDefinition(LevelType.Bonus, LevelState.Done, content.Levels[2].Tracks), content.Levels[2]);
        Assert.Equal(LevelState.none, content.Levels[1].State);
        // A segment may stand more than once in a level: the repeat is kept, not merged.
        Assert.Equal(["flat", "flat"], content.Levels[1].Tracks);
        Assert.Equal(("end", "bonus_end"), (content.LevelEnd, content.BonusLevelEnd));
        Assert.Equal(10f, content.Segments["flat"].Length);
    }

    /// <summary>(file to overwrite, its text, an error that must be among those reported).</summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "levels.json", """{ "levels": [ { "type": "Regular", "tracks": ["flat"] } ], "levelEnd": "end", "bonusLevelEnd": "bonus_end" }""",
            "content/levels.json: $.levels: the catalogue needs at least two levels: entry 0 is never played" },
        { "levels.json", TempContent.Levels.Replace("""["flat", "flat"]""", """["flat", "stairs_12"]"""),
            "content/levels.json: $.levels[1].tracks[1]: unknown segment 'stairs_12'" },
        { "levels.json", TempContent.Levels.Replace("\"bonus_end\"", "\"piggy_end\""),
            "content/levels.json: $.bonusLevelEnd: unknown segment 'piggy_end'" },
        { "levels.json", TempContent.Levels.Replace("\"levelEnd\": \"end\",", ""),
            "content/levels.json: $.levelEnd: missing required field 'levelEnd'" },
        { "levels.json", TempContent.Levels.Replace("\"Bonus\"", "\"bonus\""),
            "content/levels.json: $.levels[2].type: unknown value 'bonus' (expected one of: Regular, Bonus, none)" },
        { "levels.json", TempContent.Levels.Replace("\"Done\"", "\"Finished\""),
            "content/levels.json: $.levels[2].state: unknown value 'Finished' (expected one of: none, SpawnedLevel, ShowUnlockable, Done)" },
        { "levels.json", TempContent.Levels.Replace("""["flat", "flat"]""", "[]"),
            "content/levels.json: $.levels[1].tracks: expected at least one segment" },
        { "levels.json", TempContent.Levels.Replace("""{ "type": "Regular", "tracks": ["flat"] },""", """{ "type": "Regular" },"""),
            "content/levels.json: $.levels[0].tracks: missing required field 'tracks'" },
        { "levels.json", "{\n  \"levels\": [\n    { \"type\": \"Regular\" \"tracks\": [] }\n  ]\n}",
            "content/levels.json: line 3, position 25: $.levels[0]: '\"' is invalid after a value" },
        { "levels.json", TempContent.Levels.Replace("\"tracks\": [\"flat\"] },", "\"track\": [\"flat\"] },"),
            "content/levels.json: line 3, position 34: $.levels[0].track: unknown field 'track'" },
        { "segments/flat.json", TempContent.Flat.Replace("\"name\": \"flat\"", "\"name\": \"flat_2\""),
            "content/segments/flat.json: $.name: segment name 'flat_2' must equal its file name 'flat'" },
        { "segments/flat.json", TempContent.Flat.Replace("\"name\": \"flat\"", "\"name\": \"end\""),
            "content/segments/flat.json: $.name: duplicate segment name 'end' (also in content/segments/end.json)" },
        { "segments/flat.json", TempContent.Flat.Replace("\"kind\": \"fallDeath\"", "\"kind\": \"quicksand\""),
            "content/segments/flat.json: $.pieces[1].kind: unknown kind 'quicksand' (expected one of: " + Shardfall.Content.Records.PieceKinds.Names + ")" },
        { "segments/flat.json", TempContent.Flat.Replace("{ \"kind\": \"fallDeath\"", "{ \"kind\": \"gates\", \"position\": [0, 0, 5], \"gates\": [{ \"x\": 0, \"type\": \"Evolution\", \"calculation\": \"Power\", \"value\": 5 }] }, { \"kind\": \"fallDeath\""),
            "content/segments/flat.json: $.pieces[1].gates[0].calculation: unknown value 'Power' (expected one of: Addition, Subtraction, Multiplication, Division)" },
        { "segments/flat.json", TempContent.Flat.Replace("{ \"kind\": \"fallDeath\"", "{ \"kind\": \"gates\", \"position\": [0, 0, 5], \"gates\": [{ \"x\": 0, \"type\": \"Evolution\", \"calculation\": \"Addition\", \"value\": -5 }] }, { \"kind\": \"fallDeath\""),
            "content/segments/flat.json: $.pieces[1].gates[0].value: expected a value of 0 or more (the calculation gives the sign), got -5" },
        { "segments/flat.json", TempContent.Flat.Replace("{ \"kind\": \"fallDeath\"", "{ \"kind\": \"gates\", \"position\": [0, 0, 5], \"gates\": [] }, { \"kind\": \"fallDeath\""),
            "content/segments/flat.json: $.pieces[1].gates: expected at least one gate" },
        { "segments/flat.json", TempContent.Flat.Replace("\"kind\": \"floor\", ", ""),
            "content/segments/flat.json: $.pieces[0].kind: missing required field 'kind'" },
        { "segments/flat.json", TempContent.Flat.Replace("[10, 1, 10]", "[10, -1, 10]"),
            "content/segments/flat.json: $.pieces[0].size[1]: expected a positive size, got -1" },
        { "segments/flat.json", TempContent.Flat.Replace("[10, 1, 10]", "[1e999, 1, 10]"),
            "content/segments/flat.json: $.pieces[0].size[0]: expected a finite number, got Infinity" },
        { "segments/flat.json", TempContent.Flat.Replace("[10, 1, 10]", "[10, 1]"),
            "content/segments/flat.json: $.pieces[0].size: expected [x, y, z], got 2 numbers" },
        { "segments/flat.json", TempContent.Flat.Replace("\"position\": [0, -0.5, 5], ", ""),
            "content/segments/flat.json: $.pieces[0].position: missing required field 'position'" },
        { "segments/flat.json", TempContent.Flat.Replace("\"kind\": \"floor\",", "\"kind\": \"floor\", \"tag\": \"Lava\","),
            "content/segments/flat.json: $.pieces[0].tag: unknown tag 'Lava'" },
        { "segments/flat.json", TempContent.Flat.Replace("\"kind\": \"floor\",", "\"kind\": \"floor\", \"color\": \"mauve\","),
            "content/segments/flat.json: $.pieces[0].color: unknown colour 'mauve'" },
        { "segments/flat.json", TempContent.Flat.Replace("\"length\": 10", "\"length\": 0"),
            "content/segments/flat.json: $.length: expected a positive number, got 0" },
        { "segments/flat.json", TempContent.Flat.Replace("[10, 1, 10]", "[10, \"1\", 10]"),
            "content/segments/flat.json: line 6, position 66: $.pieces[0].size[1]: expected a number" },
        { "segments/flat.json", TempContent.Flat.Replace("\"size\": [60, 2, 40]", "\"sizes\": [60, 2, 40]"),
            "content/segments/flat.json: line 7, position 61: $.pieces[1].sizes: unknown field 'sizes'" },
        { "segments/flat.json", TempContent.Flat.Replace("\"kind\": \"floor\", \"position\": [0, -0.5, 5], \"size\": [10, 1, 10]",
                "\"kind\": \"slope\", \"z\": 0, \"endHeight\": -1, \"length\": 10, \"width\": 10"),
            "content/segments/flat.json: $.pieces[0].startHeight: missing required field 'startHeight'" },
        { "segments/flat.json", "{ \"name\": \"flat\", ",
            "content/segments/flat.json: line 1, position 19: $: " },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenContentNamesTheFileThePathAndWhatWasExpected(string file, string text, string expected)
    {
        using var temp = new TempContent();
        // Only this one file is replaced and the rest of the folder stays valid, so the reported
        // errors stem from this text. Some rows rely on the other files: the duplicate name 'end',
        // for one, clashes with the folder's own end.json.
        temp.Write(file, text);

        var errors = LoadErrors(temp.Directory);

        Assert.True(errors.Any(e => e.StartsWith(expected, StringComparison.Ordinal)),
            $"expected an error starting with\n  {expected}\ngot\n  {string.Join("\n  ", errors)}");
        // This holds for the side errors as well: each names its file from "content/" on, not by
        // the path of the temporary folder.
        Assert.All(errors, e => Assert.StartsWith("content/", e));
    }

    [Fact]
    public void EveryProblemOfEveryFileIsReportedAtOnce()
    {
        using var temp = new TempContent();
        // Two faults in each of two files. A size of 0 is refused just like a negative one.
        temp.Write("segments/flat.json", TempContent.Flat.Replace("[10, 1, 10]", "[10, 0, 10]").Replace("\"fallDeath\"", "\"lava\""));
        temp.Write("levels.json", TempContent.Levels.Replace("\"bonus_end\"", "\"nowhere\"").Replace("\"Bonus\"", "\"Extra\""));

        var ex = Assert.Throws<ContentException>(() => ContentLoader.Load(temp.Directory));

        // The list is compared whole and in order: the segment's errors come before those of the
        // catalogue, although the catalogue is written last here. It also shows that a segment
        // with faulty pieces still counts as known, as no "unknown segment 'flat'" follows for the
        // levels that use it.
        Assert.Equal(
        [
            "content/segments/flat.json: $.pieces[0].size[1]: expected a positive size, got 0",
            "content/segments/flat.json: $.pieces[1].kind: unknown kind 'lava' (expected one of: " + Shardfall.Content.Records.PieceKinds.Names + ")",
            "content/levels.json: $.bonusLevelEnd: unknown segment 'nowhere'",
            "content/levels.json: $.levels[2].type: unknown value 'Extra' (expected one of: Regular, Bonus, none)",
        ], ex.Errors);
        // The message is the full list, one error a line, so whoever prints only the message loses
        // nothing.
        Assert.Equal(string.Join(Environment.NewLine, ex.Errors), ex.Message);
        // Validate returns the errors that Load throws, in the same order.
        Assert.Equal(ex.Errors, ContentLoader.Validate(temp.Directory));
        Assert.Empty(ContentLoader.Validate(ContentPaths.Find()));
    }

    [Fact]
    public void AnUnreadableSegmentIsOneErrorNotOneForEveryLevelUsingIt()
    {
        using var temp = new TempContent();
        temp.Write("segments/flat.json", "{ \"name\": \"flat\" ");

        // The text ends before its closing brace, so no segment can be read from it, yet levels 0
        // and 1 have 'flat' in their tracks. Single fails if those levels add errors of their own.
        var error = Assert.Single(LoadErrors(temp.Directory));
        // The text is 17 characters long, so the reader runs out at position 18, just past the
        // last one.
        Assert.StartsWith("content/segments/flat.json: line 1, position 18: $: ", error);
    }

    [Fact]
    public void MissingFilesAreErrorsNotCrashes()
    {
        using var temp = new TempContent();
        temp.Delete("levels.json");
        // The segments folder is still in place at this point, so the missing catalogue must be
        // the sole error.
        Assert.Equal(["content/levels.json: file not found"], LoadErrors(temp.Directory));

        Directory.Delete(Path.Combine(temp.Directory, "segments"), recursive: true);
        // Contains rather than an exact list, because levels.json is still missing too.
        Assert.Contains("content/segments: folder not found", LoadErrors(temp.Directory));
        // A root folder that does not exist gives one error in all, not one for the catalogue and
        // another for the segments.
        Assert.Single(LoadErrors(Path.Combine(temp.Directory, "nothing-here")));
    }

    [Fact]
    public void TheFolderIsFoundBesideTheTestsAndAnOverrideMustHoldTheCatalogue()
    {
        using var temp = new TempContent();

        // With no argument the folder is looked for beside the running test assembly, so the build
        // has to place the content there.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), ContentPaths.Find());
        Assert.Equal(temp.Directory, ContentPaths.Find(temp.Directory));
        // The segments folder exists but holds no catalogue: an override is judged by its
        // levels.json, not merely by being a folder.
        var ex = Assert.Throws<ContentException>(() => ContentPaths.Find(Path.Combine(temp.Directory, "segments")));
        Assert.Contains("no levels.json", ex.Message);
    }

    /// <summary>
    /// Goes through Load, so the tests see the errors as the exception carries them. Only
    /// ContentException is caught; another exception, such as one for a missing file, passes
    /// through and fails the test as a crash.
    /// </summary>
    private static IReadOnlyList<string> LoadErrors(string directory)
    {
        try
        {
            ContentLoader.Load(directory);
        }
        catch (ContentException e)
        {
            return e.Errors;
        }
        Assert.Fail("the content loaded without errors");
        // Not reached, since Assert.Fail throws; the compiler still wants a value on this path.
        return [];
    }
}
