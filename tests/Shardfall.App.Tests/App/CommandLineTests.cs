namespace Shardfall.Game.Tests.App;

/// <summary>What the executable says about a command line it cannot use, and how far it goes on a large one.</summary>
public class CommandLineTests
{
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--headless", "--frames", "abc"], "--frames takes a whole number of frames, 0 or more, not 'abc'" },
        { ["--headless", "--frames", "99999999999"], "'99999999999' is too large" },
        { ["--headless", "--frames", "1.5"], "not '1.5'" },
        { ["--headless", "--frames", "5", "--frame-hz", "fast"], "--frame-hz takes a number of frames per second such as 30, 60 or 144, not 'fast'" },
        { ["--headless", "--frames", "5", "--frame-hz", "0"], "--frame-hz must be a number from 1 to 1000" },
        { ["--headless", "--seconds", "soon"], "--seconds takes a number of seconds such as 90 or 2.5, not 'soon'" },
        { ["--headless", "--frames", "5", "--seed", "-3"], "--seed takes a whole number from 0 to 18446744073709551615, not '-3'" },
        { ["--headless", "--frames", "5", "--level", "two"], "--level takes the number of a level in the catalogue, 1 or more, not 'two'" },
        { ["--headless", "--frames", "5", "--screenshot", "shot.png"], "--screenshot photographs the window, and a --headless run draws nothing" },
        // The shipped catalogue has 28 levels after its unplayed entry 0.
        { ["--headless", "--frames", "5", "--level", "999"], "--level 999 is past the end of the catalogue, which has 28 levels (1 to 28)" },
        { ["--headless", "--frames", "5", "--level", "29"], "--level 29 is past the end of the catalogue, which has 28 levels" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnUnusableCommandLineIsRefusedInThePlayersWords(string[] args, string expected)
    {
        var dir = AppProcess.TempDir();
        try
        {
            var r = AppProcess.Run([.. args, "--save-dir", dir]);
            Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}; stderr: {r.StdErr}");
            Assert.Contains(expected, r.StdErr);
            Assert.DoesNotContain("System.", r.StdErr);
            Assert.Equal("", r.StdOut.Trim());
            // Refused before the game started: nothing was saved.
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json")), "a refused run wrote a save");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheLastLevelOfTheCatalogueIsPlayable()
    {
        var dir = AppProcess.TempDir();
        try
        {
            var r = AppProcess.Run("--headless", "--frames", "240", "--level", "28", "--save-dir", dir);
            Assert.True(r.ExitCode == 0, r.StdErr);
            Assert.Equal(28, r.Summary.GetProperty("levelIndex").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // A run asked for two billion frames or 1e308 seconds starts, plays, and is ended by the pause screen's quit
    // (Esc, then a tap on quit at (270, 264)): its figures take no memory in proportion to what was asked.
    [Theory]
    [InlineData("--frames", "2147483647")]
    [InlineData("--seconds", "1e308")]
    public void AnEndlessRunStartsAndEndsWhenThePlayerQuits(string option, string value)
    {
        var dir = AppProcess.TempDir();
        try
        {
            string script = Path.Combine(dir, "quit.txt");
            File.WriteAllText(script, "400 keydown Escape\n401 keyup Escape\n404 down 270 264\n405 up 270 264\n");
            var r = AppProcess.Run("--headless", option, value, "--script", script, "--save-dir", dir);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.StdErr}");
            var s = r.Summary;
            Assert.Equal(405, s.GetProperty("frames").GetInt32());
            Assert.InRange(s.GetProperty("frameMsP50").GetDouble(), 0.0001, 1000);
            Assert.True(s.GetProperty("frameMsP99").GetDouble() >= s.GetProperty("frameMsP50").GetDouble());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
