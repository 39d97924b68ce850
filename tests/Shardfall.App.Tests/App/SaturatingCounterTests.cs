using System.Text.Json;

namespace Shardfall.Game.Tests.App;

/// <summary>
/// The counters that grow with play stop at the largest value a save holds instead of wrapping round: a
/// recorded win of level 1 replayed on a save that is already at the top.
/// </summary>
public class SaturatingCounterTests
{
    [Theory]
    [InlineData("LevelNumber", 2147483647, "globalLevelNumber", 2147483647)]
    [InlineData("LevelNumber", 2147483646, "globalLevelNumber", 2147483647)]
    [InlineData("LevelNumber", 41, "globalLevelNumber", 42)]
    [InlineData("Currency", 2147483640, "coinsBanked", 2147483647)]
    public void AWinOnASaveAtTheTopKeepsItsCountersAtTheTop(string key, int saved, string summaryKey, int expected)
    {
        var dir = AppProcess.TempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{ \"version\": 1, \"values\": {{ \"{key}\": {saved}, \"LevelIndex\": 1 }} }}");
            var script = Path.Combine(AppContext.BaseDirectory, "App", "Scripts", "win-level1.txt");
            var r = AppProcess.Run("--headless", "--seed", "1", "--frames", "3000", "--save-dir", dir, "--script", script);
            Assert.True(r.ExitCode == 0, r.StdErr);
            var s = r.Summary;
            Assert.Equal(1, s.GetProperty("levelsWon").GetInt32());
            Assert.Equal(expected, s.GetProperty(summaryKey).GetInt32());
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            Assert.Equal(expected, prefs.RootElement.GetProperty("values").GetProperty(key).GetInt32());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
