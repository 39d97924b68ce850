/*
 * Starts the game as separate processes through AppProcess and judges them from outside, by exit
 * code, standard error, the summary's figures and the files left in the save folder. Tests that
 * need a folder make a temporary one and delete it in a finally block, so one test's save cannot
 * reach another. The expected codes are 0 for a finished run, 2 for arguments or content that are
 * refused and 3 for a window that cannot be opened.
 */
namespace Shardfall.Game.Tests.App;

public class HeadlessRunTests
{
    [Fact]
    public void TwoProcessesWithTheSameSeedEndInTheSameState()
    {
        // Separate folders, so the second run cannot start from the first one's save and differ
        // for that reason.
        var dirA = AppProcess.TempDir();
        var dirB = AppProcess.TempDir();
        try
        {
            // 1800 frames of 1/60 s are 1500 fixed steps of 0.02 s.
            var a = AppProcess.Run("--headless", "--scene", "Demo", "--frames", "1800", "--seed", "1", "--save-dir", dirA);
            var b = AppProcess.Run("--headless", "--scene", "Demo", "--frames", "1800", "--seed", "1", "--save-dir", dirB);
            // With 0 frames no step is taken, so this run's hash is the baseline for the
            // inequality at the end. It shares dirA, which works because the first run has already
            // exited.
            var start = AppProcess.Run("--headless", "--scene", "Demo", "--frames", "0", "--seed", "1", "--save-dir", dirA);
            // The exit code is asserted before the summary is read, so a run that failed reports
            // its own error text instead of a missing property.
            Assert.True(a.ExitCode == 0, a.StdErr);
            Assert.True(b.ExitCode == 0, b.StdErr);

            var sa = a.Summary;
            var sb = b.Summary;
            foreach (var key in new[] { "frames", "simulatedSeconds", "frameMsP50", "frameMsP99", "allocBytesPerFrame", "peakWorkingSetMb", "stateHash" })
                Assert.True(sa.TryGetProperty(key, out _), $"summary lacks '{key}': {a.StdOut}");
            Assert.Equal(1800, sa.GetProperty("frames").GetInt32());
            // 1800 / 60 and 1500 * 0.02 both give 30 s.
            Assert.Equal(30.0, sa.GetProperty("simulatedSeconds").GetDouble(), 6);

            // Identical apart from timings and memory figures.
            foreach (var key in new[] { "frames", "simulatedSeconds", "stateHash", "liveObjects" })
                Assert.Equal(sa.GetProperty(key).ToString(), sb.GetProperty(key).ToString());
            // The hash follows the bodies: the world after 1500 steps is not the world at the start.
            Assert.NotEqual(start.Summary.GetProperty("stateHash").GetString(), sa.GetProperty("stateHash").GetString());
        }
        finally
        {
            Directory.Delete(dirA, true);
            Directory.Delete(dirB, true);
        }
    }

    [Fact]
    public void AHeadlessRunBootsIntoTheLoopAndLeavesAReadableSaveAndAnalytics()
    {
        var dir = AppProcess.TempDir();
        try
        {
            // No script and no autoplay: 900 frames are 15 s in which nobody plays, so the level
            // index and number must still be 1 afterwards.
            var r = AppProcess.Run("--headless", "--frames", "900", "--save-dir", dir);
            Assert.True(r.ExitCode == 0, r.StdErr);
            var s = r.Summary;
            Assert.Equal(1, s.GetProperty("levelIndex").GetInt32());
            Assert.Equal(1, s.GetProperty("globalLevelNumber").GetInt32());
            using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            Assert.Equal(1, prefs.RootElement.GetProperty("values").GetProperty("LevelIndex").GetInt32());
            // Single fails on an empty log as well as on a second line, so an idle run must write
            // exactly one event.
            var setup = Assert.Single(File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")));
            Assert.Contains("\"setup\"", setup);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void InvalidContentIsRefusedWithExitTwoAndTheFileAndPath()
    {
        var dir = AppProcess.TempDir();
        try
        {
            // Well-formed JSON with an empty level list: the message has to lead to the entry by
            // its path, $.levels, not just name the file.
            File.WriteAllText(Path.Combine(dir, "levels.json"), "{\"levels\": [], \"levelEnd\": \"x\", \"bonusLevelEnd\": \"x\"}");
            Directory.CreateDirectory(Path.Combine(dir, "segments"));
            foreach (var args in new[] { new[] { "--check-content", "--content", dir }, new[] { "--headless", "--frames", "5", "--content", dir } })
            {
                var r = AppProcess.Run(args);
                Assert.Equal(2, r.ExitCode);
                Assert.Contains("levels.json: $.levels", r.StdErr);
                Assert.DoesNotContain("   at ", r.StdErr);
            }
            // The counterpart: without --content the same check passes, so exit 2 above is not
            // simply its answer to everything.
            Assert.Equal(0, AppProcess.Run("--check-content").ExitCode);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The numbers are levels won, levels failed, the level index afterwards and the coins banked.
    /// The winning script moves from level 1 to 2 with 105 coins; the losing one fails twice within
    /// its 3000 frames (50 s), stays on level 1 and banks nothing.
    /// </summary>
    [Theory]
    [InlineData("win-level1.txt", 1, 0, 2, 105)]
    [InlineData("lose-level1.txt", 0, 2, 1, 0)]
    public void ARecordedScriptReplaysToTheSameOutcomeAndCoins(string script, int won, int failed, int levelIndex, int coins)
    {
        var dir = AppProcess.TempDir();
        try
        {
            // Scripts are read from the test's output folder, so a new one must be copied there by
            // the build.
            var path = Path.Combine(AppContext.BaseDirectory, "App", "Scripts", script);
            var r = AppProcess.Run("--headless", "--seed", "1", "--frames", "3000", "--save-dir", dir, "--script", path);
            Assert.True(r.ExitCode == 0, r.StdErr);
            var s = r.Summary;
            Assert.Equal(won, s.GetProperty("levelsWon").GetInt32());
            Assert.Equal(failed, s.GetProperty("levelsFailed").GetInt32());
            Assert.Equal(levelIndex, s.GetProperty("levelIndex").GetInt32());
            Assert.Equal(coins, s.GetProperty("coinsBanked").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AutoplayPlaysLevelsBackToBackAndTheSaveFollows()
    {
        var dir = AppProcess.TempDir();
        try
        {
            var r = AppProcess.Run("--headless", "--autoplay", "--seed", "1", "--frames", "9000", "--save-dir", dir);
            Assert.True(r.ExitCode == 0, r.StdErr);
            var s = r.Summary;
            int played = s.GetProperty("levelsPlayed").GetInt32();
            int won = s.GetProperty("levelsWon").GetInt32();
            Assert.True(played >= 2, r.StdOut);
            // Holds only if a level still running at the last frame is left out of levelsPlayed.
            Assert.Equal(played, won + s.GetProperty("levelsFailed").GetInt32());
            using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            var values = prefs.RootElement.GetProperty("values");
            Assert.Equal(s.GetProperty("levelIndex").GetInt32(), values.GetProperty("LevelIndex").GetInt32());
            Assert.Equal(s.GetProperty("globalLevelNumber").GetInt32(), values.GetProperty("LevelNumber").GetInt32());
            // Without a win the coin comparison below could be 0 against 0 and show nothing.
            Assert.True(won >= 1, r.StdOut);
            Assert.Equal(s.GetProperty("coinsBanked").GetInt32(), values.GetProperty("Currency").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Headless needs a frame count, and --frame-hz is refused without --headless even when its
    /// value is valid.
    /// </summary>
    [Theory]
    [InlineData("--frames -1 --headless")]
    [InlineData("--headless")]
    [InlineData("--headless --frames ten")]
    [InlineData("--headless --frames 5 --script /nonexistent/input.txt")]
    [InlineData("--no-such-option")]
    [InlineData("--headless --frames 5 --scene Moon")]
    [InlineData("--headless --frames 5 --frame-hz 0")]
    [InlineData("--headless --frames 5 --frame-hz NaN")]
    [InlineData("--frames 5 --frame-hz 30")]
    public void BadCommandLinesExitWithTwoAndSayWhy(string commandLine)
    {
        // Splits at single spaces without regard to quotes, so no argument in the rows may contain
        // a space.
        var r = AppProcess.Run(commandLine.Split(' '));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("shardfall:", r.StdErr);
        Assert.DoesNotContain("   at ", r.StdErr); // a message, not a stack trace
    }

    // The frame rate sets how much time a frame is, not how much game a frame plays: the same seconds of game at any rate.
    [Theory]
    [InlineData(30, 90)]
    [InlineData(60, 180)]
    [InlineData(144, 432)]
    public void FrameHzSetsTheHeadlessFrameRate(int hz, int frames)
    {
        var dir = AppProcess.TempDir();
        try
        {
            var r = AppProcess.Run("--headless", "--frame-hz", hz.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-dir", dir);
            Assert.True(r.ExitCode == 0, r.StdErr);
            Assert.Equal(frames, r.Summary.GetProperty("frames").GetInt32());
            // 90 / 30, 180 / 60 and 432 / 144 are all 3 s. The rows cover frames longer (33.3 ms)
            // and shorter (16.7 and 6.9 ms) than the 20 ms fixed step.
            Assert.Equal(3.0, r.Summary.GetProperty("simulatedSeconds").GetDouble(), 3);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AWindowRunWithoutADisplayExitsWithThreeAndAMessage()
    {
        // Both variables are given as null so that a desktop's own display is not used; leaving
        // out --headless makes this a window run.
        var r = AppProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("cannot open the window", r.StdErr);
    }
}
