using System.Text.Json;
using System.Text.RegularExpressions;

namespace Shardfall.Game.Tests.App;

/// <summary>The executable's desktop manners: its version line, its help, and quitting from the pause screen.</summary>
// Each case is a game process of its own with its own save folder; the window cases hold the display while they
// run (AppProcess takes the display lock), so the classes beside them run on.
public class DesktopRunTests
{
    [Fact]
    public void VersionPrintsOneLineNamingTheGame()
    {
        var r = AppProcess.Run("--version");
        Assert.Equal(0, r.ExitCode);
        var lines = r.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines);
        Assert.Matches(new Regex(@"^Shardfall \d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?(\+[0-9a-f]{1,7})?$"), lines[0]);
    }

    // Every option the game takes is listed with a description beside it.
    [Fact]
    public void HelpDescribesEveryOption()
    {
        var r = AppProcess.Run("--help");
        Assert.Equal(0, r.ExitCode);
        var described = new Dictionary<string, string>();
        foreach (var line in r.StdOut.Split('\n'))
        {
            var m = Regex.Match(line, @"^\s+((?:-[-?\w]+(?:, )?)+)(?: <[\w-]+>)?\s{2,}(\S.*)$");
            if (!m.Success) continue;
            foreach (var name in m.Groups[1].Value.Split(", ")) described[name] = m.Groups[2].Value;
        }
        foreach (var option in new[] { "--headless", "--frame-hz", "--frames", "--seconds", "--seed", "--save-dir", "--script", "--record",
                     "--screenshot", "--scene", "--content", "--check-content", "--autoplay", "--help", "--version" })
        {
            Assert.True(described.TryGetValue(option, out var text), $"{option} is not in the help:\n{r.StdOut}");
            Assert.True(text.Length >= 20, $"{option} has no real description: '{text}'");
        }
    }

    // The window opens where the last run left it, and a run that moves it leaves the new place for the next one.
    [SkippableFact]
    public void TheWindowComesBackWithItsSizeAndPlace()
    {
        Skip.IfNot(Engine.Hosting.Display.IsAvailable(out var reason), reason);
        var dir = AppProcess.TempDir();
        try
        {
            string file = Path.Combine(dir, "settings.json");
            var fresh = AppProcess.Run("--frames", "20", "--save-dir", dir);
            Assert.True(fresh.ExitCode == 0, fresh.StdErr);
            using (var first = JsonDocument.Parse(File.ReadAllText(file)))
                Assert.Equal((540, 960), (first.RootElement.GetProperty("window").GetProperty("width").GetInt32(), first.RootElement.GetProperty("window").GetProperty("height").GetInt32()));

            const string placed = "{\"version\": 1, \"masterVolume\": 0.5, \"window\": {\"x\": 31, \"y\": 17, \"width\": 450, \"height\": 800}}";
            File.WriteAllText(file, placed);
            var again = AppProcess.Run("--frames", "20", "--save-dir", dir);
            Assert.True(again.ExitCode == 0, again.StdErr);
            // The window stood where it was told: the run found nothing new to write.
            Assert.Equal(placed, File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // A place saved on a larger screen or edited by hand comes back fitted to this screen (1280 × 1024 under the
    // test display): the window is whole and in sight, and that is the place the run leaves for the next one.
    [SkippableTheory]
    [InlineData(0, 0, 10000, 10000)]
    [InlineData(-5000, -5000, 540, 960)]
    [InlineData(-5000, -5000, 10000, 10000)]
    [InlineData(100000, 3000, 450, 800)]
    public void ASavedWindowTooLargeOrOutOfSightReopensOnTheScreen(int x, int y, int width, int height)
    {
        Skip.IfNot(Engine.Hosting.Display.IsAvailable(out var reason), reason);
        var dir = AppProcess.TempDir();
        try
        {
            string file = Path.Combine(dir, "settings.json");
            File.WriteAllText(file, $"{{\"version\": 1, \"window\": {{\"x\": {x}, \"y\": {y}, \"width\": {width}, \"height\": {height}}}}}");
            var r = AppProcess.Run("--frames", "20", "--save-dir", dir);
            Assert.True(r.ExitCode == 0, r.StdErr);
            using var saved = JsonDocument.Parse(File.ReadAllText(file));
            var w = saved.RootElement.GetProperty("window");
            var place = (X: w.GetProperty("x").GetInt32(), Y: w.GetProperty("y").GetInt32(), W: w.GetProperty("width").GetInt32(), H: w.GetProperty("height").GetInt32());
            Assert.True(place.W <= 1280 && place.H <= 1024 && place.W >= 135 && place.H >= 240, $"window size {place}");
            Assert.True(place.X >= 0 && place.Y >= 0 && place.X + place.W <= 1280 && place.Y + place.H <= 1024, $"window place {place} is not all on the 1280 × 1024 screen");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Esc, then a tap on the pause screen's quit: the run ends at once, cleanly, with the save as it was.
    [Fact]
    public void QuitOnThePauseScreenEndsTheRunWithTheSaveIntact()
    {
        var dir = AppProcess.TempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ \"version\": 1, \"values\": { \"Currency\": 345, \"LevelIndex\": 2, \"LevelNumber\": 2 } }");
            // Quit sits on the pause card at (270, 264) in the 540×960 frame, y up from the bottom.
            string script = Path.Combine(dir, "quit.txt");
            File.WriteAllText(script, "400 keydown Escape\n401 keyup Escape\n404 down 270 264\n405 up 270 264\n");
            var r = AppProcess.Run("--headless", "--frames", "3000", "--script", script, "--save-dir", dir);
            Assert.True(r.ExitCode == 0, r.StdErr);
            var s = r.Summary;
            Assert.Equal(405, s.GetProperty("frames").GetInt32());
            Assert.Equal(345, s.GetProperty("coinsBanked").GetInt32());
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            var values = prefs.RootElement.GetProperty("values");
            Assert.Equal((345, 2), (values.GetProperty("Currency").GetInt32(), values.GetProperty("LevelIndex").GetInt32()));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
