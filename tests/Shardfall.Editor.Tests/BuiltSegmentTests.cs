/*
 * Runs the segment editor through its text commands, both in process and through the program's own
 * entry point, and judges the outcome by what reaches the disk and the game. Each test works in
 * its own copy of the content, and the editor is declared after that folder so that it is disposed
 * before the folder is deleted. Commands go in one per line and replies come back as one JSON
 * object per line, so a test finds a result by the position of its command.
 */
using Shardfall.Bot;

namespace Shardfall.Editor.Tests;

/// <summary>
/// A segment built from nothing by editor commands is the file we expect, passes the game's content check and
/// is played to its end by the careful bot.
/// </summary>
public sealed class BuiltSegmentTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    [Fact]
    public void ASegmentBuiltByCommandsIsTheExpectedFilePassesTheCheckAndIsPlayedToItsEnd()
    {
        using var content = new ContentFolder();
        using var editor = SegmentEditor.Create(content.Directory, "editor_run");
        var output = new StringWriter();

        int failed;
        using (var commands = File.OpenText(Fixture("editor_run.commands")))
            failed = EditorConsole.Run(editor, commands, output);

        // The whole reply log serves as the failure message, so a refused command shows its own
        // error text.
        Assert.True(failed == 0, output.ToString());
        var replies = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("\"ok\":true", replies[^1]);
        Assert.Contains("\"dirty\":false", replies[^1]);
        // Compared as text and not as parsed JSON, so the layout and the way numbers are written
        // count too.
        Assert.Equal(File.ReadAllText(Fixture("editor_run.json")), File.ReadAllText(content.SegmentPath("editor_run")));

        // The playtest appends a "finish" track to the edited segment, which gives the bot an end
        // to reach.
        using var playtest = PlaytestContent.Build(editor);
        Assert.Equal(["editor_run", "finish"], playtest.Tracks);
        Assert.Equal(0, Shardfall.App.Program.Main(["--check-content", "--content", playtest.Directory]));
        var run = LevelProbe.Play(playtest.Level, BotStyle.Careful, contentDir: playtest.Directory);
        Assert.True(run.Outcome == ProbeOutcome.Won, $"the careful bot {run.Outcome} after {run.PlaySeconds:0.0} s");
    }

    [Fact]
    public void TheConsoleAnswersEveryCommandInJsonAndSaysWhatWentWrong()
    {
        using var content = new ContentFolder();
        using var editor = SegmentEditor.Open(content.Directory, "flat_run");
        var output = new StringWriter();
        // The set is accepted even though -1 is no valid size; only the save is refused for it.
        // Neither that refusal nor the unknown command adds an undo step, so the undo takes back
        // the set and the show sees the segment as it was opened.
        int failed = EditorConsole.Run(editor, new StringReader("select 0\nset 0 size [10, -1, 30]\nsave\nfly away\nundo\nshow\n"), output);

        var replies = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!).ToList();
        Assert.Equal(2, failed);
        Assert.Equal([true, true, false, false, true, true], replies.Select(r => r["ok"]!.GetValue<bool>()));
        Assert.Equal(1, replies[1]["problems"]!.GetValue<int>());
        Assert.Contains("not saved", replies[2]["error"]!.GetValue<string>());
        Assert.Contains("unknown command 'fly'", replies[3]["error"]!.GetValue<string>());
        var shown = replies[5]["result"]!;
        Assert.False(shown["dirty"]!.GetValue<bool>());
        Assert.Equal("floor", shown["pieces"]![0]!["kind"]!.GetValue<string>());
        // The selection was made before the undone change and outlives the undo.
        Assert.True(shown["pieces"]![0]!["selected"]!.GetValue<bool>());
        Assert.Empty(shown["pieces"]![0]!["errors"]!.AsArray());
    }

    /// <summary>The command line's hook: <c>--editor NAME --headless --script FILE</c> edits and saves without a window.</summary>
    [Fact]
    public void TheCommandLineRunsEditorCommandsWithoutAWindow()
    {
        using var content = new ContentFolder();
        string script = Path.Combine(content.Directory, "commands.txt");
        File.WriteAllLines(script, ["place coin 0 0 12", "save"]);
        int before;
        using (var opened = SegmentEditor.Open(content.Directory, "flat_run")) before = opened.Pieces.Length;

        Assert.Equal(0, Shardfall.App.Program.Main(["--editor", "flat_run", "--headless", "--script", script, "--content", content.Directory]));
        using (var saved = SegmentEditor.Open(content.Directory, "flat_run"))
            Assert.Equal(before + 1, saved.Pieces.Length);

        // The set succeeds and the save fails, which is enough to turn the exit code to 1. The
        // bytes kept for comparison already hold the coin saved by the first run.
        File.WriteAllLines(script, ["set 0 size [10, -1, 30]", "save"]);       // refused: the file stays as it was
        byte[] kept = File.ReadAllBytes(content.SegmentPath("flat_run"));
        Assert.Equal(1, Shardfall.App.Program.Main(["--editor", "flat_run", "--headless", "--script", script, "--content", content.Directory]));
        Assert.Equal(kept, File.ReadAllBytes(content.SegmentPath("flat_run")));
    }
}
